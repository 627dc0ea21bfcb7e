using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;

namespace Aquarium.Engine;

/// <summary>A GPU program named like "Aquarium/Lit", made of GLSL 330 files in the shader folder.</summary>
/// <remarks>
/// <para>The shader "A/B" is the pair of files A/B.vs and A/B.fs under <see cref="searchDirectory"/>. A line
/// <c>#include "C/D.glsl"</c> in either is replaced by that file under the same folder (once per file and
/// program, so shared code can include what it needs), which lets programs share their lighting code.
/// Its property names are the uniforms those files declare, read once when the shader is first found, so
/// <see cref="Material.HasProperty"/> answers without a GPU. One shader object exists per name.</para>
/// <para>Global values (<see cref="SetGlobalFloat"/>, <see cref="SetGlobalVector"/>, <see cref="SetGlobalTexture"/>) reach every program
/// that declares a uniform of their name, below the material's own values: scene-wide settings of the
/// look, such as the height of a water surface, set once by the scene.</para>
/// </remarks>
public sealed partial class Shader : EngineObject
{
    private static readonly Dictionary<string, Shader> s_byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, float> s_globalFloats = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Vector4> s_globalVectors = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Texture> s_globalTextures = new(StringComparer.Ordinal);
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

    /// <summary>The folder searched for shader files; the desktop program sets it to its package's "Shaders" folder, or content/Shaders for a scene played straight from the content folder.</summary>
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

    /// <summary>The global float values by name, for renderers.</summary>
    public static IReadOnlyDictionary<string, float> globalFloats => s_globalFloats;

    /// <summary>The global colour and vector values by name, for renderers.</summary>
    public static IReadOnlyDictionary<string, Vector4> globalVectors => s_globalVectors;

    /// <summary>The global textures by name, for renderers.</summary>
    public static IReadOnlyDictionary<string, Texture> globalTextures => s_globalTextures;

    /// <summary>Sets a float every program declaring a uniform of this name gets, unless its material sets one.</summary>
    public static void SetGlobalFloat(string name, float value) => s_globalFloats[name] = value;

    /// <summary>Sets a 4-vector every program declaring a uniform of this name gets, unless its material sets one.</summary>
    public static void SetGlobalVector(string name, Vector4 value) => s_globalVectors[name] = value;

    /// <summary>Sets a colour as a global 4-vector (see <see cref="SetGlobalVector"/>).</summary>
    public static void SetGlobalColor(string name, Color value) => SetGlobalVector(name, new Vector4(value.r, value.g, value.b, value.a));

    /// <summary>Sets a texture every program declaring a sampler of this name samples, unless its material sets one; null forgets it.</summary>
    public static void SetGlobalTexture(string name, Texture? value)
    {
        if (value is null)
            s_globalTextures.Remove(name);
        else
            s_globalTextures[name] = value;
    }

    /// <summary>Forgets every global value (<see cref="RenderSettings.Reset"/> calls it).</summary>
    public static void ClearGlobals()
    {
        s_globalFloats.Clear();
        s_globalVectors.Clear();
        s_globalTextures.Clear();
    }

    /// <summary>Whether the programs declare a uniform of this name.</summary>
    public bool HasProperty(string propertyName) => _properties.Contains(propertyName);

    private static string? ReadSource(string name, string extension)
    {
        string? path = PathInFolder(name + extension);
        if (path == null || !File.Exists(path))
            return null;
        var text = new StringBuilder();
        AppendWithIncludes(path, text, []);
        return text.ToString();
    }

    /// <summary>A file of the shader folder by its name there, or null for a name that would leave it.</summary>
    private static string? PathInFolder(string file) =>
        searchDirectory == null || file.Contains("..", StringComparison.Ordinal) ? null : Path.Combine(searchDirectory, file);

    private static void AppendWithIncludes(string path, StringBuilder text, HashSet<string> included)
    {
        foreach (string line in File.ReadLines(path))
        {
            Match include = IncludePattern().Match(line);
            if (!include.Success)
            {
                text.Append(line).Append('\n');
                continue;
            }
            string file = include.Groups[1].Value;
            string? includedPath = PathInFolder(file);
            if (includedPath == null || !File.Exists(includedPath))
            {
                Debug.LogWarning($"Shader file '{path}' includes '{file}', which is not under '{searchDirectory}'; the line is left out.");
                continue;
            }
            if (included.Add(file))
                AppendWithIncludes(includedPath, text, included);
        }
    }

    [GeneratedRegex(@"\buniform\s+\w+\s+(\w+)")]
    private static partial Regex UniformPattern();

    [GeneratedRegex(@"^\s*#include\s+""([^""]+)""")]
    private static partial Regex IncludePattern();
}
