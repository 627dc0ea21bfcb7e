using System.Numerics;

namespace Aquarium.Engine;

/// <summary>A shader with the parameter values it draws with: colours, floats, vectors, matrices, textures.</summary>
/// <remarks>
/// Parameters are kept by name whatever the shader declares, so game logic can set and read them
/// without a GPU; the renderer hands every one whose name the shader declares to the program.
/// <see cref="color"/> is "_Color" and <see cref="mainTexture"/> is "_MainTex". Renderers that share
/// a mesh and a material are drawn together in one instanced call.
/// </remarks>
public sealed class Material : EngineObject
{
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Matrix4x4> _matrices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    /// <summary>The colour parameter name used by <see cref="color"/>.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>The texture parameter name used by <see cref="mainTexture"/>.</summary>
    public const string MainTextureProperty = "_MainTex";

    /// <summary>Creates a material of a shader, with white as its colour.</summary>
    public Material(Shader shader)
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader), "A material needs a shader; find one with Shader.Find.");
        name = shader.name;
        SetColor(ColorProperty, new Color(1, 1, 1, 1));
    }

    /// <summary>Creates a copy of another material, with its shader and all its parameters.</summary>
    public Material(Material source)
    {
        shader = source.shader;
        name = source.name;
        CopyPropertiesFromMaterial(source);
    }

    /// <summary>The program the material draws with.</summary>
    public Shader shader { get; set; }

    /// <summary>The main colour ("_Color").</summary>
    public Color color { get => GetColor(ColorProperty); set => SetColor(ColorProperty, value); }

    /// <summary>The main texture ("_MainTex").</summary>
    public Texture? mainTexture { get => GetTexture(MainTextureProperty); set => SetTexture(MainTextureProperty, value); }

    /// <summary>The first queue of see-through materials: they draw after everything opaque and leave the depth buffer as it was.</summary>
    public const int TransparentQueue = 3000;

    /// <summary>Draw order: lower queues draw first (2000 opaque, <see cref="TransparentQueue"/> and above see-through).</summary>
    public int renderQueue { get; set; } = 2000;

    /// <summary>Grows on every parameter change, so a renderer can tell stale uploads.</summary>
    public int version { get; private set; }

    /// <summary>The colour and vector parameters by name, for renderers.</summary>
    public IReadOnlyDictionary<string, Vector4> vectorValues => _vectors;

    /// <summary>The float parameters by name, for renderers.</summary>
    public IReadOnlyDictionary<string, float> floatValues => _floats;

    /// <summary>The matrix parameters by name, for renderers.</summary>
    public IReadOnlyDictionary<string, Matrix4x4> matrixValues => _matrices;

    /// <summary>The texture parameters by name, for renderers.</summary>
    public IReadOnlyDictionary<string, Texture?> textureValues => _textures;

    /// <summary>Whether the shader declares the parameter, or it has been set on this material.</summary>
    public bool HasProperty(string name) =>
        shader.HasProperty(name) || _vectors.ContainsKey(name) || _floats.ContainsKey(name)
        || _matrices.ContainsKey(name) || _textures.ContainsKey(name);

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) { _floats[name] = value; version++; }

    /// <summary>A float parameter, 0 when unset.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    /// <summary>Sets an integer parameter (kept as a float, as shaders read it).</summary>
    public void SetInt(string name, int value) => SetFloat(name, value);

    /// <summary>An integer parameter, 0 when unset.</summary>
    public int GetInt(string name) => (int)GetFloat(name);

    /// <summary>Sets a colour parameter.</summary>
    public void SetColor(string name, Color value) => SetVector(name, new Vector4(value.r, value.g, value.b, value.a));

    /// <summary>A colour parameter, transparent black when unset.</summary>
    public Color GetColor(string name)
    {
        Vector4 v = GetVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    /// <summary>Sets a 4-vector parameter.</summary>
    public void SetVector(string name, Vector4 value) { _vectors[name] = value; version++; }

    /// <summary>A 4-vector parameter, zero when unset.</summary>
    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);

    /// <summary>Sets a matrix parameter.</summary>
    public void SetMatrix(string name, Matrix4x4 value) { _matrices[name] = value; version++; }

    /// <summary>A matrix parameter, identity when unset.</summary>
    public Matrix4x4 GetMatrix(string name) => _matrices.TryGetValue(name, out Matrix4x4 m) ? m : Matrix4x4.Identity;

    /// <summary>Sets a texture parameter.</summary>
    public void SetTexture(string name, Texture? value) { _textures[name] = value; version++; }

    /// <summary>A texture parameter, null when unset.</summary>
    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    /// <summary>Copies every parameter of another material over this one's.</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        foreach (var (key, value) in source._vectors) _vectors[key] = value;
        foreach (var (key, value) in source._floats) _floats[key] = value;
        foreach (var (key, value) in source._matrices) _matrices[key] = value;
        foreach (var (key, value) in source._textures) _textures[key] = value;
        renderQueue = source.renderQueue;
        version++;
    }

    /// <inheritdoc/>
    protected override EngineObject CloneObject() => new Material(this) { name = name + "(Clone)" };
}
