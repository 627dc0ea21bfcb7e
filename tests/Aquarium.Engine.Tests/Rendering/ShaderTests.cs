using Aquarium.Engine;
using Aquarium.Tests.Support;

namespace Aquarium.Engine.Tests.Rendering;

public sealed class ShaderTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "aquarium-shaders-" + Guid.NewGuid().ToString("N"));

    public ShaderTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Common"));
        Directory.CreateDirectory(Path.Combine(_root, "Test"));
        Shader.searchDirectory = _root;
    }

    public void Dispose()
    {
        Shader.searchDirectory = null;
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void Find_ProgramsIncludingSharedFiles_GetTheirTextOnceAndTheirUniforms()
    {
        File.WriteAllText(Path.Combine(_root, "Common/Light.glsl"), "#include \"Common/Base.glsl\"\nuniform float _WaterLevel;\nfloat light() { return _WaterLevel; }\n");
        File.WriteAllText(Path.Combine(_root, "Common/Base.glsl"), "uniform vec4 _DeepColor;\n");
        File.WriteAllText(Path.Combine(_root, "Test/Included.vs"), "#version 330\n#include \"Common/Base.glsl\"\nvoid main() {}\n");
        File.WriteAllText(Path.Combine(_root, "Test/Included.fs"), "#version 330\n  #include \"Common/Light.glsl\"\n#include \"Common/Base.glsl\"\nvoid main() {}\n");

        Shader shader = Shader.Find("Test/Included")!;

        Assert.True(shader.HasProperty("_WaterLevel"));
        Assert.True(shader.HasProperty("_DeepColor"));
        Assert.Equal("#version 330\nuniform vec4 _DeepColor;\nvoid main() {}\n", shader.vertexSource);
        Assert.Equal(1, CountOf("_DeepColor;", shader.fragmentSource!));
        Assert.DoesNotContain("#include", shader.fragmentSource);
    }

    [Theory]
    [InlineData("Common/Missing.glsl")]
    [InlineData("../outside.glsl")]
    public void Find_IncludeOfAFileOutsideTheFolderOrMissing_LeavesTheLineOutWithAWarning(string file)
    {
        // Shaders are kept by name for the process, so each case has its own.
        string name = "Test/Broken" + file.Length;
        File.WriteAllText(Path.Combine(_root, name + ".vs"), $"#version 330\n#include \"{file}\"\nvoid main() {{}}\n");
        File.WriteAllText(Path.Combine(_root, name + ".fs"), "#version 330\nvoid main() {}\n");
        using var log = new ConsoleLogCapture();

        Shader shader = Shader.Find(name)!;

        Assert.Equal("#version 330\nvoid main() {}\n", shader.vertexSource);
        Assert.Contains(log.Lines, line => line.Type == LogType.Warning && line.Message.Contains(file));
    }

    private static int CountOf(string part, string text) => (text.Length - text.Replace(part, "").Length) / part.Length;
}
