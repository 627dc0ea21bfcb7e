using System.Numerics;
using Raylib_cs;
using EngineMaterial = Aquarium.Engine.Material;
using EngineShader = Aquarium.Engine.Shader;
using RlShader = Raylib_cs.Shader;
using RlMaterial = Raylib_cs.Material;

namespace Aquarium.Desktop.Rendering;

/// <summary>One compiled variant of an engine shader (plain or instanced) with its uniform locations.</summary>
/// <remarks>
/// The instanced variant is the same source with <c>#define INSTANCING</c> after the version line; its
/// shaders read the per-instance pose from the attribute <c>instanceTransform</c>, which raylib finds
/// through the model-matrix location slot, and may read <c>instanceColor</c> and <c>instanceData</c>
/// (see <see cref="InstanceAttributeBuffer"/>); the plain variant gets those two as uniforms.
/// Uniform locations are looked up once per name.
/// </remarks>
internal sealed unsafe class GpuProgram : IDisposable
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    /// <summary>The uniforms the last drawn material set, by the kind of value.</summary>
    private readonly Dictionary<string, ValueKind> _materialValues = new(StringComparer.Ordinal);
    private readonly List<string> _stale = [];

    private enum ValueKind { Float, Vector, Matrix }

    public GpuProgram(EngineShader shader, bool instanced)
    {
        string vertex = instanced ? WithDefine(shader.vertexSource!, "INSTANCING") : shader.vertexSource!;
        string fragment = shader.fragmentSource!;
        native = Raylib.LoadShaderFromMemory(vertex, fragment);
        isValid = native.Id != 0 && native.Id != Rlgl.GetShaderIdDefault();
        instanceColorLocation = instanceDataLocation = -1;
        if (instanced)
        {
            native.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(native, "instanceTransform");
            instanceColorLocation = Raylib.GetShaderLocationAttrib(native, "instanceColor");
            instanceDataLocation = Raylib.GetShaderLocationAttrib(native, "instanceData");
        }
        int mainTexture = Raylib.GetShaderLocation(native, "_MainTex");
        if (mainTexture >= 0)
            native.Locs[(int)ShaderLocationIndex.MapAlbedo] = mainTexture;
        material = Raylib.LoadMaterialDefault();
        material.Shader = native;
    }

    /// <summary>The raylib program.</summary>
    public RlShader native;

    /// <summary>A raylib material that draws with this program (its own maps reset per draw).</summary>
    public RlMaterial material;

    /// <summary>The attribute location of the per-instance colour in the instanced variant, or -1.</summary>
    public int instanceColorLocation { get; }

    /// <summary>The attribute location of the per-instance data in the instanced variant, or -1.</summary>
    public int instanceDataLocation { get; }

    /// <summary>Whether the program compiled (raylib falls back to its default program otherwise).</summary>
    public bool isValid { get; }

    /// <summary>The frame stamp of the last view set on this program, so globals go once per view.</summary>
    public int viewStamp = -1;

    /// <summary>The location of a uniform, or -1 when the program does not use it.</summary>
    public int Location(string name)
    {
        if (!_locations.TryGetValue(name, out int location))
        {
            location = Raylib.GetShaderLocation(native, name);
            _locations[name] = location;
        }
        return location;
    }

    public void SetFloat(string name, float value)
    {
        int location = Location(name);
        if (location >= 0)
            Raylib.SetShaderValue(native, location, value, ShaderUniformDataType.Float);
    }

    public void SetVector(string name, Vector4 value)
    {
        int location = Location(name);
        if (location >= 0)
            Raylib.SetShaderValue(native, location, value, ShaderUniformDataType.Vec4);
    }

    public void SetVector3(string name, Vector3 value)
    {
        int location = Location(name);
        if (location >= 0)
            Raylib.SetShaderValue(native, location, value, ShaderUniformDataType.Vec3);
    }

    /// <summary>Sets a float uniform on behalf of the material being drawn (see <see cref="ForgetValuesNotIn"/>).</summary>
    public void SetMaterialFloat(string name, float value)
    {
        SetFloat(name, value);
        _materialValues[name] = ValueKind.Float;
    }

    /// <summary>Sets a 4-vector uniform on behalf of the material being drawn.</summary>
    public void SetMaterialVector(string name, Vector4 value)
    {
        SetVector(name, value);
        _materialValues[name] = ValueKind.Vector;
    }

    /// <summary>Sets a matrix uniform on behalf of the material being drawn.</summary>
    public void SetMaterialMatrix(string name, Matrix4x4 value)
    {
        SetMatrix(name, value);
        _materialValues[name] = ValueKind.Matrix;
    }

    /// <summary>Puts back to its default every uniform an earlier material set that <paramref name="material"/> does not: the global value of that name, or zero (a matrix: identity).</summary>
    public void ForgetValuesNotIn(EngineMaterial material)
    {
        _stale.Clear();
        foreach (var (name, kind) in _materialValues)
        {
            bool kept = kind switch
            {
                ValueKind.Float => material.floatValues.ContainsKey(name),
                ValueKind.Vector => material.vectorValues.ContainsKey(name),
                _ => material.matrixValues.ContainsKey(name),
            };
            if (!kept)
                _stale.Add(name);
        }
        foreach (string name in _stale)
        {
            switch (_materialValues[name])
            {
                case ValueKind.Float:
                    SetFloat(name, EngineShader.globalFloats.GetValueOrDefault(name));
                    break;
                case ValueKind.Vector:
                    SetVector(name, EngineShader.globalVectors.GetValueOrDefault(name));
                    break;
                default:
                    SetMatrix(name, Matrix4x4.Identity);
                    break;
            }
            _materialValues.Remove(name);
        }
    }

    /// <summary>Sets a matrix uniform; System.Numerics matrices go to raylib transposed.</summary>
    public void SetMatrix(string name, Matrix4x4 value)
    {
        int location = Location(name);
        if (location >= 0)
            Raylib.SetShaderValueMatrix(native, location, Matrix4x4.Transpose(value));
    }

    public void Dispose()
    {
        if (isValid)
            Raylib.UnloadShader(native);
    }

    private static string WithDefine(string source, string define)
    {
        int lineEnd = source.StartsWith("#version", StringComparison.Ordinal) ? source.IndexOf('\n') : -1;
        return lineEnd < 0
            ? $"#define {define}\n{source}"
            : source[..(lineEnd + 1)] + $"#define {define}\n" + source[(lineEnd + 1)..];
    }
}
