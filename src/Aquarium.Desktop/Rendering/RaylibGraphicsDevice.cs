using System.Numerics;
using System.Runtime.InteropServices;
using Aquarium.Engine;
using Raylib_cs;
using Color = Aquarium.Engine.Color;
using Material = Aquarium.Engine.Material;
using Image = Raylib_cs.Image;
using Rect = Aquarium.Engine.Rect;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using EngineTexture2D = Aquarium.Engine.Texture2D;
using EngineFont = Aquarium.Engine.Font;
using EngineShader = Aquarium.Engine.Shader;

namespace Aquarium.Desktop.Rendering;

/// <summary>Draws the engine's frames with raylib: meshes, instancing, lines, render targets, blits and the UI.</summary>
/// <remarks>
/// Conventions at this edge:
/// - System.Numerics matrices reach raylib transposed (raylib's matrix fields are laid out column by
///   column where System.Numerics lays out rows).
/// - Engine meshes have clockwise front faces; GL's default front is counter-clockwise, so 3D draws cull
///   GL's front faces (and its back faces when <see cref="GL.invertCulling"/> is set).
/// - Engine screen rectangles have their origin at the bottom left; raylib's 2D calls at the top left.
/// - Render textures are stored bottom-up, so drawing one as a picture flips its source rectangle.
/// Targets nest: a stack records them and ending one binds the one below it again.
/// A program keeps its uniforms between draws, so a value one material set and the next lacks goes back to its
/// default (the global value of that name, or zero) first: materials sharing a program never see each other's.
/// Lit programs get the globals "_LightDir", "_LightColor", "_Ambient", "_FogColor", "_FogDensity",
/// "_CameraPos", "_Time" and the global shader values (<see cref="EngineShader.SetGlobalFloat"/>) once per
/// view, then each draw's material values over them, and "_MaximumLOD"; blit programs get the same globals
/// (those of the last view set), so an image pass keeps the scene's clock.
/// Once a frame (<see cref="BeginFrame"/>), when the screen's draws have kept the main thread for
/// <see cref="HandOverAfterMilliseconds"/>, what is drawn so far goes to the driver (glFlush): a software rasteriser
/// rasterises a frame only once it is handed over, at the swap otherwise, so the first part is rasterised while the
/// main thread draws the rest. The picture is the same. Main thread only, inside a raylib window.
/// </remarks>
public sealed unsafe class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
{
    private const uint GlDepthBufferBit = 0x100;

    /// <summary>Line height as a multiple of the font size.</summary>
    private const float LineSpacing = 1.2f;

    private readonly GpuMeshCache _meshes = new();
    private readonly Dictionary<EngineShader, (GpuProgram plain, GpuProgram instanced)> _programs = [];
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = [];
    private readonly Dictionary<EngineTexture2D, (RlTexture gpu, int version)> _textures = [];
    private readonly List<RenderTexture?> _targetStack = [];
    private readonly FontAtlasCache _fonts = new();
    private readonly TextLayout _layout = new();
    private readonly EngineShader _fallbackShader;
    private readonly EngineShader _lineShader;
    private readonly InstanceAttributeBuffer _instanceAttributes = new();
    private Matrix4x4[] _poseScratch = new Matrix4x4[256];
    private Vector4[] _colourAndDataScratch = new Vector4[512];
    private ViewState _view;
    private int _viewStamp;
    private float _time;
    private long _frameStart;
    private bool _handedOver;

    /// <summary>How long the screen's draws keep the main thread before the frame's first part is handed to the driver.</summary>
    internal const double HandOverAfterMilliseconds = 4;

    /// <summary>Creates the device; the raylib window must be open.</summary>
    public RaylibGraphicsDevice()
    {
        _fallbackShader = EngineShader.FromSource("Hidden/Fallback", BuiltinShaders.LitVertex, BuiltinShaders.LitFragment);
        _lineShader = EngineShader.FromSource("Hidden/Line", BuiltinShaders.LineVertex, BuiltinShaders.LineFragment);
    }

    /// <summary>When set, every draw is finished on its own and its time counted by pass (`--measure-passes`).</summary>
    internal PassTimer? passTimer { get; set; }

    /// <summary>Seconds since start, handed to shaders as "_Time"; the host advances it.</summary>
    public void SetTime(float seconds) => _time = seconds;

    /// <summary>A frame begins: the host calls it before drawing one, for the hand-over (see the remarks).</summary>
    public void BeginFrame()
    {
        _frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _handedOver = false;
    }

    // After a draw into the screen: hands the frame so far to the driver once it has taken long enough.
    private void HandOverIfDue()
    {
        if (_handedOver || _frameStart == 0 || _targetStack.Count == 0 || _targetStack[^1] is not null
            || System.Diagnostics.Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds < HandOverAfterMilliseconds)
            return;
        _handedOver = true;
        Rlgl.DrawRenderBatchActive();
        glFlush();
    }

    /// <inheritdoc/>
    public bool IsCreated(RenderTexture texture) => _targets.ContainsKey(texture);

    /// <inheritdoc/>
    public bool Create(RenderTexture texture) => Target(texture).Id != 0;

    /// <inheritdoc/>
    public void Release(RenderTexture texture)
    {
        if (_targets.Remove(texture, out RenderTexture2D gpu))
            Raylib.UnloadRenderTexture(gpu);
    }

    /// <inheritdoc/>
    public void BeginTarget(RenderTexture? target)
    {
        _targetStack.Add(target);
        Bind(target);
    }

    /// <inheritdoc/>
    public void EndTarget()
    {
        if (_targetStack.Count == 0)
            throw new InvalidOperationException($"{nameof(EndTarget)} without a matching {nameof(BeginTarget)}.");
        _targetStack.RemoveAt(_targetStack.Count - 1);
        Bind(_targetStack.Count > 0 ? _targetStack[^1] : null);
    }

    /// <inheritdoc/>
    public void Clear(bool clearColor, bool clearDepth, Color color)
    {
        Rlgl.DrawRenderBatchActive();
        if (clearColor)
            Raylib.ClearBackground(ToRl(color));
        else if (clearDepth)
            glClear(GlDepthBufferBit);
    }

    /// <inheritdoc/>
    public void SetView(in ViewState view)
    {
        Rlgl.DrawRenderBatchActive();
        _view = view;
        _viewStamp++;
        ApplyView();
    }

    // The view's matrices and the depth and culling state its 3D draws expect.
    private void ApplyView()
    {
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_view.projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view.worldToCamera));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(_view.invertCulling ? 1 : 0);
    }

    /// <inheritdoc/>
    public void DrawMesh(Engine.Mesh mesh, Material material, in InstanceData instance)
    {
        if (mesh.vertexCount == 0)
            return;
        GpuProgram program = Prepare(material, instanced: false);
        program.SetVector("instanceColor", instance.color);
        program.SetVector("instanceData", instance.data);
        bool seeThrough = BeginSeeThrough(material);
        passTimer?.BeforeDraw();
        Raylib.DrawMesh(_meshes.Get(mesh), program.material, Matrix4x4.Transpose(instance.localToWorld));
        passTimer?.AfterDraw(PassName(material.name));
        EndSeeThrough(seeThrough);
        HandOverIfDue();
    }

    /// <inheritdoc/>
    public void DrawMeshInstanced(Engine.Mesh mesh, Material material, ReadOnlySpan<InstanceData> instances)
    {
        if (mesh.vertexCount == 0 || instances.Length == 0)
            return;
        GpuProgram program = Prepare(material, instanced: true);
        int count = instances.Length;
        if (_poseScratch.Length < count)
        {
            _poseScratch = new Matrix4x4[Math.Max(count, _poseScratch.Length * 2)];
            _colourAndDataScratch = new Vector4[_poseScratch.Length * 2];
        }
        for (int i = 0; i < count; i++)
        {
            ref readonly InstanceData instance = ref instances[i];
            _poseScratch[i] = Matrix4x4.Transpose(instance.localToWorld);
            _colourAndDataScratch[i * 2] = instance.color;
            _colourAndDataScratch[i * 2 + 1] = instance.data;
        }
        Raylib_cs.Mesh gpu = _meshes.Get(mesh);
        bool extras = program.instanceColorLocation >= 0 || program.instanceDataLocation >= 0;
        if (extras)
            _instanceAttributes.Attach(gpu.VaoId, program, _colourAndDataScratch.AsSpan(0, count * 2));
        bool seeThrough = BeginSeeThrough(material);
        passTimer?.BeforeDraw();
        fixed (Matrix4x4* poses = _poseScratch)
            Raylib.DrawMeshInstanced(gpu, program.material, poses, count);
        passTimer?.AfterDraw(PassName(material.name));
        EndSeeThrough(seeThrough);
        HandOverIfDue();
        if (extras)
            InstanceAttributeBuffer.Detach(gpu.VaoId, program);
    }

    // A see-through material tests depth but does not write it: otherwise the first see-through shape (the
    // tank's water) would hide every see-through shape inside it drawn after (the scare sphere) and every line.
    private static bool BeginSeeThrough(Material material)
    {
        if (material.renderQueue < Material.TransparentQueue)
            return false;
        Rlgl.DisableDepthMask();
        return true;
    }

    // Writes depth again after a see-through draw; left off, it would also keep the next clear from clearing depth.
    private static void EndSeeThrough(bool seeThrough)
    {
        if (seeThrough)
            Rlgl.EnableDepthMask();
    }

    /// <inheritdoc/>
    public void DrawStrip(ReadOnlySpan<Vector3> vertices, Color startColor, Color endColor)
    {
        if (vertices.Length < 4)
            return;
        GpuProgram program = Program(_lineShader).plain;
        SetGlobals(program);
        Rlgl.DrawRenderBatchActive();
        passTimer?.BeforeDraw();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(program.native);
        Rlgl.Begin(DrawMode.Triangles);
        int pairs = vertices.Length / 2;
        for (int i = 0; i + 1 < pairs; i++)
        {
            Color a = Lerp(startColor, endColor, (float)i / (pairs - 1));
            Color b = Lerp(startColor, endColor, (float)(i + 1) / (pairs - 1));
            Vector3 p0 = vertices[i * 2], p1 = vertices[i * 2 + 1], p2 = vertices[i * 2 + 2], p3 = vertices[i * 2 + 3];
            Vertex(p0, a); Vertex(p1, a); Vertex(p2, b);
            Vertex(p2, b); Vertex(p1, a); Vertex(p3, b);
        }
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        passTimer?.AfterDraw(PassName("lines"));
        Rlgl.EnableBackfaceCulling();
    }

    /// <inheritdoc/>
    public void Blit(Texture? source, RenderTexture? destination, Material? material, int pass)
    {
        BeginTarget(destination);
        Rlgl.DisableDepthTest();
        passTimer?.BeforeDraw();
        DrawFullScreen(source, material);
        passTimer?.AfterDraw(PassName(material?.name ?? "copy"));
        EndTarget();
    }

    /// <inheritdoc/>
    public void DrawBackground(Material material)
    {
        // Every fragment of the pass lies on the far plane, so the depth test (less or equal) passes only where the
        // clear's depth is left; the pass writes no depth. The 2D pass needs the target's pixel space, then the view's
        // matrices come back.
        Rlgl.DrawRenderBatchActive();
        Vector2 size = CurrentTargetSize();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, size.X, size.Y, 0, 0, 1)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        glDepthRange(1, 1);
        Rlgl.DisableDepthMask();
        passTimer?.BeforeDraw();
        DrawFullScreen(null, material);
        Rlgl.DrawRenderBatchActive();
        passTimer?.AfterDraw(PassName(material.name));
        glDepthRange(0, 1);
        ApplyView();
    }

    // A rectangle over the whole current target, textured with the source (none: white), through the material's program.
    private void DrawFullScreen(Texture? source, Material? material)
    {
        Vector2 size = CurrentTargetSize();
        Rlgl.DisableBackfaceCulling();
        GpuProgram? program = material != null && material.shader.isSupported ? Program(material.shader).plain : null;
        if (program != null)
        {
            SetGlobals(program);
            ApplyParameters(program, material!, forBlit: true);
            Raylib.BeginShaderMode(program.native);
        }
        RlTexture texture = source != null ? GpuTexture(source) : WhiteTexture();
        // A render texture is stored bottom-up: a negative source height draws it upright, and gives
        // shaders uv (0, 0) at the bottom left. A source-less pass (a sky box) gets the same uv.
        float sourceHeight = source is RenderTexture or null ? -texture.Height : texture.Height;
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, sourceHeight),
            new Rectangle(0, 0, size.X, size.Y), Vector2.Zero, 0, RlColor.White);
        if (program != null)
            Raylib.EndShaderMode();
    }

    /// <inheritdoc/>
    public void SetClip(Rect? screenRect)
    {
        Rlgl.DrawRenderBatchActive();
        if (screenRect is not { } clip)
        {
            Raylib.EndScissorMode();
            return;
        }
        Vector2 size = CurrentTargetSize();
        Raylib.BeginScissorMode((int)MathF.Floor(clip.xMin), (int)MathF.Floor(size.Y - clip.yMax),
            (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height));
    }

    /// <inheritdoc/>
    public void DrawRect(Rect screenRect, Color color, Texture? texture)
    {
        Rectangle area = ToRaylibRect(screenRect);
        passTimer?.BeforeDraw();
        if (texture == null)
        {
            Raylib.DrawRectangleRec(area, ToRl(color));
        }
        else
        {
            RlTexture gpu = GpuTexture(texture);
            float sourceHeight = texture is RenderTexture ? -gpu.Height : gpu.Height;
            Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, gpu.Width, sourceHeight), area, Vector2.Zero, 0, ToRl(color));
        }
        passTimer?.AfterDraw(PassName("UI rectangles"));
    }

    /// <inheritdoc/>
    public void DrawText(string text, Rect screenRect, EngineFont font, int fontSize, Color color, TextAnchor alignment)
    {
        Raylib_cs.Font native = _fonts.Get(font, fontSize, text);
        Rectangle area = ToRaylibRect(screenRect);
        string[] lines = _layout.Lines(text, native, fontSize, area.Width);
        float lineHeight = fontSize * LineSpacing;
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float top = area.Y + (area.Height - lineHeight * lines.Length) * row * 0.5f;
        RlColor tint = ToRl(color);
        passTimer?.BeforeDraw();
        for (int i = 0; i < lines.Length; i++)
        {
            float width = Raylib.MeasureTextEx(native, lines[i], fontSize, 0).X;
            float x = area.X + (area.Width - width) * column * 0.5f;
            float y = top + i * lineHeight + (lineHeight - fontSize) * 0.5f;
            Raylib.DrawTextEx(native, lines[i], new Vector2(MathF.Round(x), MathF.Round(y)), fontSize, 0, tint);
        }
        passTimer?.AfterDraw(PassName("UI text"));
    }

    /// <inheritdoc/>
    public Vector2 MeasureText(string text, EngineFont font, int fontSize) =>
        Raylib.MeasureTextEx(_fonts.Get(font, fontSize, text), text, fontSize, 0);

    /// <summary>Reads a render texture back: pixels row by row from the bottom, as engine colours.</summary>
    public Color[] ReadPixels(RenderTexture texture)
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromTexture(Target(texture).Texture);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var result = new Color[image.Width * image.Height];
            var bytes = (byte*)image.Data;
            for (int i = 0; i < result.Length; i++)
                result[i] = new Color(bytes[i * 4] / 255f, bytes[i * 4 + 1] / 255f, bytes[i * 4 + 2] / 255f, bytes[i * 4 + 3] / 255f);
            return result;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Frees uploads of destroyed meshes and render textures; the host calls it now and then.</summary>
    public void ReleaseDead()
    {
        _meshes.ReleaseDead();
        foreach (RenderTexture texture in _targets.Keys.ToArray())
            if (!EngineObject.IsAlive(texture))
                Release(texture);
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _meshes.Dispose();
        _instanceAttributes.Dispose();
        foreach (var (plain, instanced) in _programs.Values)
        {
            plain.Dispose();
            instanced.Dispose();
        }
        foreach (RenderTexture2D target in _targets.Values)
            Raylib.UnloadRenderTexture(target);
        foreach (var (gpu, _) in _textures.Values)
            Raylib.UnloadTexture(gpu);
        _fonts.Dispose();
        _programs.Clear();
        _targets.Clear();
        _textures.Clear();
    }

    private GpuProgram Prepare(Material material, bool instanced)
    {
        EngineShader shader = material.shader.isSupported ? material.shader : _fallbackShader;
        var (plain, instancedProgram) = Program(shader);
        GpuProgram program = instanced ? instancedProgram : plain;
        if (!program.isValid)
            program = instanced ? Program(_fallbackShader).instanced : Program(_fallbackShader).plain;
        SetGlobals(program);
        ApplyParameters(program, material);
        program.SetFloat("_MaximumLOD", shader.effectiveMaximumLOD);
        return program;
    }

    private (GpuProgram plain, GpuProgram instanced) Program(EngineShader shader)
    {
        if (!_programs.TryGetValue(shader, out var pair))
        {
            pair = (new GpuProgram(shader, instanced: false), new GpuProgram(shader, instanced: true));
            _programs[shader] = pair;
        }
        return pair;
    }

    private void SetGlobals(GpuProgram program)
    {
        if (program.viewStamp == _viewStamp)
            return;
        program.viewStamp = _viewStamp;
        program.SetVector3("_LightDir", Vector3.Normalize(_view.lightDirection));
        program.SetVector("_LightColor", ToVector(_view.lightColor));
        program.SetVector("_Ambient", ToVector(_view.ambientLight));
        program.SetVector("_FogColor", ToVector(_view.fogColor));
        program.SetFloat("_FogDensity", _view.fogDensity);
        program.SetVector3("_CameraPos", _view.cameraPosition);
        program.SetFloat("_Time", _time);
        foreach (var (name, value) in EngineShader.globalVectors)
            program.SetVector(name, value);
        foreach (var (name, value) in EngineShader.globalFloats)
            program.SetFloat(name, value);
    }

    // raylib's material maps 1..6 are plain 2D slots (7..9 are cube maps) that DrawMesh binds to
    // texture units 1..6 and hands to the sampler at the shader's location for that map.
    private const int FirstExtraMap = 1;
    private const int LastExtraMap = 6;

    /// <summary>Hands a material's parameters to a program: values by uniform name, "_MainTex" as
    /// raylib's albedo map, other textures (the material's, then the global ones it does not set) through
    /// the extra maps (mesh draws) or raylib's batch sampler slots (blits, which draw through the batch).</summary>
    private void ApplyParameters(GpuProgram program, Material material, bool forBlit = false)
    {
        program.ForgetValuesNotIn(material);
        foreach (var (name, value) in material.vectorValues)
            program.SetMaterialVector(name, value);
        foreach (var (name, value) in material.floatValues)
            program.SetMaterialFloat(name, value);
        foreach (var (name, value) in material.matrixValues)
            program.SetMaterialMatrix(name, value);
        program.material.Maps[(int)MaterialMapIndex.Albedo].Texture = WhiteTexture();
        program.material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        for (int map = FirstExtraMap; map <= LastExtraMap; map++)
            program.material.Maps[map].Texture = default;
        int next = FirstExtraMap;
        foreach (var (name, value) in material.textureValues)
            if (value != null)
                BindTexture(program, name, value, forBlit, ref next);
        foreach (var (name, value) in EngineShader.globalTextures)
            if (material.textureValues.GetValueOrDefault(name) == null)
                BindTexture(program, name, value, forBlit, ref next);
    }

    private void BindTexture(GpuProgram program, string name, Texture texture, bool forBlit, ref int nextMap)
    {
        if (name == Material.MainTextureProperty)
        {
            program.material.Maps[(int)MaterialMapIndex.Albedo].Texture = GpuTexture(texture);
            return;
        }
        int location = program.Location(name);
        if (location < 0)
            return;
        if (forBlit)
        {
            Raylib.SetShaderValueTexture(program.native, location, GpuTexture(texture));
        }
        else if (nextMap <= LastExtraMap)
        {
            program.native.Locs[(int)ShaderLocationIndex.MapAlbedo + nextMap] = location;
            program.material.Maps[nextMap].Texture = GpuTexture(texture);
            nextMap++;
        }
    }

    private void Bind(RenderTexture? target)
    {
        Rlgl.DrawRenderBatchActive();
        if (target is null)
        {
            Raylib.EndTextureMode();
        }
        else
        {
            Raylib.BeginTextureMode(Target(target));
        }
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
    }

    // A timed pass's name: the target drawn into, then what is drawn.
    private string PassName(string what) => $"{(_targetStack.Count > 0 && _targetStack[^1] is { } target ? target.name : "screen")}: {what}";

    private Vector2 CurrentTargetSize()
    {
        RenderTexture? top = _targetStack.Count > 0 ? _targetStack[^1] : null;
        return top is null ? new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) : new Vector2(top.width, top.height);
    }

    private Rectangle ToRaylibRect(Rect rect)
    {
        Vector2 size = CurrentTargetSize();
        return new Rectangle(rect.xMin, size.Y - rect.yMax, rect.width, rect.height);
    }

    private RenderTexture2D Target(RenderTexture texture)
    {
        if (!_targets.TryGetValue(texture, out RenderTexture2D gpu))
        {
            gpu = Raylib.LoadRenderTexture(texture.width, texture.height);
            Raylib.SetTextureFilter(gpu.Texture, texture.bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
            _targets[texture] = gpu;
        }
        return gpu;
    }

    private RlTexture GpuTexture(Texture texture)
    {
        if (texture is RenderTexture target)
            return Target(target).Texture;
        if (texture is not EngineTexture2D image)
            return WhiteTexture();
        if (_textures.TryGetValue(image, out var entry) && entry.version == image.version)
            return entry.gpu;
        if (_textures.ContainsKey(image))
            Raylib.UnloadTexture(entry.gpu);
        RlTexture gpu = Upload(image);
        _textures[image] = (gpu, image.version);
        return gpu;
    }

    private static RlTexture Upload(EngineTexture2D image)
    {
        ReadOnlySpan<Color> pixels = image.GetPixels();
        var bytes = new byte[pixels.Length * 4];
        // Engine rows run from the bottom; GL textures loaded from an image run from the top.
        for (int y = 0; y < image.height; y++)
            for (int x = 0; x < image.width; x++)
            {
                Color c = pixels[y * image.width + x];
                int o = ((image.height - 1 - y) * image.width + x) * 4;
                bytes[o] = ToByte(c.r); bytes[o + 1] = ToByte(c.g); bytes[o + 2] = ToByte(c.b); bytes[o + 3] = ToByte(c.a);
            }
        fixed (byte* data = bytes)
        {
            var picture = new Image { Data = data, Width = image.width, Height = image.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            RlTexture gpu = Raylib.LoadTextureFromImage(picture);
            Raylib.SetTextureFilter(gpu, image.bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
            return gpu;
        }
    }

    private static RlTexture WhiteTexture() => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private static void Vertex(Vector3 p, Color c)
    {
        Rlgl.Color4f(c.r, c.g, c.b, c.a);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    private static Vector4 ToVector(Color c) => new(c.r, c.g, c.b, c.a);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    internal static RlColor ToRl(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>The OpenGL renderer's name (for example "llvmpipe (LLVM 15.0.6, 256 bits)"); the window must be open.</summary>
    public static string RendererName()
    {
        const uint GlRenderer = 0x1F01;
        nint text = glGetString(GlRenderer);
        return text == 0 ? "OpenGL" : Marshal.PtrToStringUTF8(text) ?? "OpenGL";
    }

    [DllImport("libGL.so.1")]
    private static extern void glClear(uint mask);

    [DllImport("libGL.so.1")]
    private static extern void glFlush();

    [DllImport("libGL.so.1")]
    private static extern void glDepthRange(double near, double far);

    [DllImport("libGL.so.1")]
    private static extern nint glGetString(uint name);
}
