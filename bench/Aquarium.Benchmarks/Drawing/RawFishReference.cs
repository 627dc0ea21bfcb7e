using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Aquarium.Benchmarks.Drawing;

/// <summary>The raw drawing reference: the tank's fish drawn with nothing but Raylib-cs, instanced, as cheaply as it honestly can be.</summary>
/// <remarks>
/// <para>`draw-raw --fish N --passes P [--frames F] [--reflection-size S]` opens a 1280x720 window, uncapped, and per frame:</para>
/// <list type="bullet">
/// <item>passes 0: clears the screen and presents it (the floor under any frame);</item>
/// <item>passes 1: clears, then draws every fish of the tank in one instanced call per mesh from the
/// tank's camera (a plain per-pixel Lambert shader of our own), and presents;</item>
/// <item>passes 2: first draws the fish from the camera mirrored about the top of the fish into an SxS
/// render texture (like the tank's water reflection, 512 by default), then the screen pass, then
/// that texture over the top third of the screen.</item>
/// </list>
/// <para>The fish and the camera come from <see cref="TankSnapshot"/>, and stand still: what is measured is
/// drawing, not swimming. Prints one JSON line with the median frame time over the frames after the first 10.</para>
/// </remarks>
internal static unsafe class RawFishReference
{
    private const string Usage = "usage: draw-raw --fish N --passes 0|1|2 [--frames F] [--reflection-size S]";

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 normal;
        void main()
        {
            normal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec3 normal;
        out vec4 finalColor;
        void main()
        {
            float diffuse = max(dot(normalize(normal), normalize(vec3(0.3, 0.8, -0.5))), 0.0);
            finalColor = vec4(vec3(1.0, 0.55, 0.15) * (0.35 + 0.65 * diffuse), 1.0);
        }
        """;

    public static int Run(string[] args)
    {
        if (!TryParse(args, out Options options, out string? error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        TankSnapshot? tank = options.Passes > 0 ? TankSnapshot.Take(options.Fish) : null;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(TankSnapshot.ScreenWidth, TankSnapshot.ScreenHeight, "Aquarium raw drawing reference");
        Raylib.SetTargetFPS(0);
        Shader shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        Material material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var batches = new List<(RlMesh Mesh, Matrix4x4[] Poses)>();
        foreach (FishBatch batch in tank?.Batches ?? [])
            batches.Add((Upload(batch.Mesh), [.. batch.LocalToWorld.Select(Matrix4x4.Transpose)]));
        RenderTexture2D reflection = options.Passes == 2 ? Raylib.LoadRenderTexture(options.ReflectionSize, options.ReflectionSize) : default;
        Matrix4x4 mirroredView = tank != null ? Mirror(tank.TopOfFish) * tank.WorldToCamera : default;

        var frameSeconds = new List<double>(options.Frames);
        // The CPU time of all threads (the driver's rasteriser among them) is counted from where the median starts.
        int firstCounted = Math.Min(10, options.Frames / 2);
        TimeSpan processorAtFirstCounted = TimeSpan.Zero;
        long last = Stopwatch.GetTimestamp();
        for (int frame = 0; frame < options.Frames && !Raylib.WindowShouldClose(); frame++)
        {
            if (frame == firstCounted)
                processorAtFirstCounted = Process.GetCurrentProcess().TotalProcessorTime;
            Raylib.BeginDrawing();
            if (options.Passes == 2)
            {
                Raylib.BeginTextureMode(reflection);
                Raylib.ClearBackground(new Color(13, 51, 77, 255));
                DrawFish(batches, material, mirroredView, tank!.Projection, mirrored: true);
                Raylib.EndTextureMode();
            }
            Raylib.ClearBackground(new Color(13, 51, 77, 255));
            if (tank != null)
                DrawFish(batches, material, tank.WorldToCamera, tank.Projection, mirrored: false);
            if (options.Passes == 2)
            {
                var source = new Rectangle(0, 0, options.ReflectionSize, -options.ReflectionSize);
                var target = new Rectangle(0, 0, TankSnapshot.ScreenWidth, TankSnapshot.ScreenHeight / 3f);
                Raylib.DrawTexturePro(reflection.Texture, source, target, Vector2.Zero, 0, new Color(255, 255, 255, 128));
            }
            Raylib.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            frameSeconds.Add(Stopwatch.GetElapsedTime(last, now).TotalSeconds);
            last = now;
        }
        double cpuPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - processorAtFirstCounted).TotalMilliseconds
            / Math.Max(1, frameSeconds.Count - firstCounted);
        Raylib.CloseWindow();

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{{\"reference\":\"raw\",\"passes\":{0},\"fish\":{1},\"frames\":{2},\"median_frame_ms\":{3:F2},\"cpu_frame_ms\":{4:F1}}}",
            options.Passes, tank?.FishCount ?? 0, frameSeconds.Count, Aquarium.Desktop.DesktopWindow.MedianMilliseconds(frameSeconds), cpuPerFrame));
        return 0;
    }

    private static void DrawFish(List<(RlMesh Mesh, Matrix4x4[] Poses)> batches, Material material, Matrix4x4 view, Matrix4x4 projection, bool mirrored)
    {
        // The same matrix conventions as the game's device: transposed for raylib, GL's front faces culled
        // (our meshes wind clockwise), the other side when the view is mirrored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(mirrored ? 1 : 0);
        foreach ((RlMesh mesh, Matrix4x4[] poses) in batches)
        {
            fixed (Matrix4x4* transforms = poses)
                Raylib.DrawMeshInstanced(mesh, material, transforms, poses.Length);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
    }

    // Reflection about the horizontal plane y = height: (x, y, z) -> (x, 2 height - y, z), for row vectors.
    private static Matrix4x4 Mirror(float height) => new(
        1, 0, 0, 0,
        0, -1, 0, 0,
        0, 0, 1, 0,
        0, 2 * height, 0, 1);

    // Indexed, positions and normals only: all the reference's shader reads.
    private static RlMesh Upload(Aquarium.Engine.Mesh mesh)
    {
        Vector3[] positions = mesh.vertices;
        Vector3[] normals = mesh.normals;
        int[] triangles = mesh.triangles;
        if (positions.Length > ushort.MaxValue)
            throw new InvalidOperationException($"The fish mesh has {positions.Length} vertices; raylib indexes at most {ushort.MaxValue}.");
        var gpu = new RlMesh
        {
            VertexCount = positions.Length,
            TriangleCount = triangles.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(positions.Length * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(positions.Length * 3 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(triangles.Length * sizeof(ushort))),
        };
        for (int i = 0; i < positions.Length; i++)
        {
            Vector3 n = i < normals.Length ? normals[i] : Vector3.UnitY;
            gpu.Vertices[i * 3] = positions[i].X; gpu.Vertices[i * 3 + 1] = positions[i].Y; gpu.Vertices[i * 3 + 2] = positions[i].Z;
            gpu.Normals[i * 3] = n.X; gpu.Normals[i * 3 + 1] = n.Y; gpu.Normals[i * 3 + 2] = n.Z;
        }
        for (int i = 0; i < triangles.Length; i++)
            gpu.Indices[i] = (ushort)triangles[i];
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    private readonly record struct Options(int Fish, int Passes, int Frames, int ReflectionSize);

    private static bool TryParse(string[] args, out Options options, out string? error)
    {
        int fish = -1, passes = -1, frames = 300, reflectionSize = 512;
        options = default;
        for (int i = 0; i < args.Length; i += 2)
        {
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            {
                error = $"option {args[i]} needs an integer value";
                return false;
            }
            switch (args[i])
            {
                case "--fish": fish = value; break;
                case "--passes": passes = value; break;
                case "--frames": frames = value; break;
                case "--reflection-size": reflectionSize = value; break;
                default:
                    error = $"unknown option {args[i]}";
                    return false;
            }
        }
        if (fish < 0 || passes is < 0 or > 2 || frames < 11 || reflectionSize < 1)
        {
            error = "--fish (0 or more) and --passes (0, 1 or 2) are required; --frames must be above 10 and --reflection-size above 0";
            return false;
        }
        options = new Options(fish, passes, frames, reflectionSize);
        error = null;
        return true;
    }
}
