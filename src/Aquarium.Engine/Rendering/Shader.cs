using System.Text.RegularExpressions;

namespace Aquarium.Engine;

/// <summary>A GPU program named like "Aquarium/Lit", made of GLSL 330 files in the shader folder.</summary>
/// <remarks>
/// The shader "A/B" is the pair of files A/B.vs and A/B.fs under <see cref="searchDirectory"/>. Its
/// property names are the uniforms those files declare, read once when the shader is first found, so
/// <see cref="Material.HasProperty"/> answers without a GPU. One shader object exists per name.
/// </remarks>
public sealed partial class Shader : EngineObject
{
    private static readonly Dictionary<string, Shader> s_byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _properties;

    private Shader(string name, string? vertexSource, string? fragmentSource)
    {
        this.name = name;
        this.vertexSource = vertexSource;
        this.fragmentSource = fragmentSource;
        _properties = [];
        foreach (string? source in (ReadOnlySpan<string?>)[vertexSource, fragmentSource])
            if (source != null)
                foreach (Match m in UniformPattern().Matches(source))
                    _properties.Add(m.Groups[1].Value);
    }

    /// <summary>The folder searched for shader files; the desktop program sets it to content/Shaders.</summary>
    public static string? searchDirectory { get; set; }

    /// <summary>A level-of-detail cap for every shader that has none of its own (-1: no cap).</summary>
    public static int globalMaximumLOD { get; set; } = -1;

    /// <summary>The level of detail this shader may use at most; -1 means no cap of its own.</summary>
    /// <remarks>Shaders read it as the uniform "_MaximumLOD" and pick cheaper paths below their thresholds.</remarks>
    public int maximumLOD { get; set; } = -1;

    /// <summary>The vertex program's GLSL text, or null when the file was not found.</summary>
    public string? vertexSource { get; }

    /// <summary>The fragment program's GLSL text, or null when the file was not found.</summary>
    public string? fragmentSource { get; }

    /// <summary>Whether both program files were found.</summary>
    public bool isSupported => vertexSource != null && fragmentSource != null;

    /// <summary>The level-of-detail cap in force: the shader's own, else the global one.</summary>
    public int effectiveMaximumLOD => maximumLOD >= 0 ? maximumLOD : globalMaximumLOD;

    /// <summary>Finds the shader of a name; returns null (and logs a warning) when its files are missing.</summary>
    public static Shader? Find(string name)
    {
        if (s_byName.TryGetValue(name, out Shader? known))
            return known;
        string? vertex = ReadSource(name, ".vs");
        string? fragment = ReadSource(name, ".fs");
        if (vertex == null || fragment == null)
        {
            Debug.LogWarning($"Shader '{name}' not found: expected {name}.vs and {name}.fs under '{searchDirectory}'.");
            return null;
        }
        var shader = new Shader(name, vertex, fragment);
        s_byName[name] = shader;
        return shader;
    }

    /// <summary>Makes a shader from GLSL text directly (for generated or built-in programs).</summary>
    public static Shader FromSource(string name, string vertexSource, string fragmentSource)
    {
        var shader = new Shader(name, vertexSource, fragmentSource);
        s_byName[name] = shader;
        return shader;
    }

    /// <summary>Whether the programs declare a uniform of this name.</summary>
    public bool HasProperty(string propertyName) => _properties.Contains(propertyName);

    private static string? ReadSource(string name, string extension)
    {
        if (searchDirectory == null || name.Contains("..", StringComparison.Ordinal))
            return null;
        string path = Path.Combine(searchDirectory, name + extension);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    [GeneratedRegex(@"\buniform\s+\w+\s+(\w+)")]
    private static partial Regex UniformPattern();
}
