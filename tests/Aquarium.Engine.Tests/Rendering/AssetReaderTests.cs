using Aquarium.Engine;
using Aquarium.Engine.Tests.Audio;

namespace Aquarium.Engine.Tests.Rendering;

public sealed class AssetReaderTests : IDisposable
{
    private readonly EngineLoop _loop = new();
    private readonly string _root = Directory.CreateTempSubdirectory("aquarium-assets-").FullName;
    private readonly ContentFolderAssetResolver _resolver;

    public AssetReaderTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Shaders", "Test"));
        File.WriteAllText(Path.Combine(_root, "Shaders", "Test", "Tinted.vs"), "#version 330\nvoid main() {}");
        File.WriteAllText(Path.Combine(_root, "Shaders", "Test", "Tinted.fs"), "#version 330\nuniform vec4 _TintColor;\nvoid main() {}");
        Shader.searchDirectory = Path.Combine(_root, "Shaders");
        _resolver = new ContentFolderAssetResolver(_root);
        _resolver.AddReader(new MaterialAssetReader());
        _resolver.AddReader(new MeshAssetReader());
        _resolver.AddReader(new AudioClipAssetReader());
    }

    public void Dispose()
    {
        Shader.searchDirectory = null;
        Directory.Delete(_root, recursive: true);
    }

    private void Write(string path, string text) => File.WriteAllText(Path.Combine(_root, path), text);

    [Fact]
    public void Material_FromAMaterialFile_HasItsShaderAndParameters()
    {
        Write("Glow.mat.json", """
            // a comment is fine
            { "shader": "Test/Tinted", "color": [1, 0, 0], "floats": { "_Strength": 0.5 },
              "colors": { "_TintColor": [0, 1, 0, 0.5] }, "renderQueue": 3000, }
            """);

        Assert.True(_resolver.TryLoadAsset("Glow.mat.json", typeof(Material), out EngineObject? asset));
        var material = (Material)asset;

        Assert.Equal("Test/Tinted", material.shader.name);
        Assert.Equal(new Color(1, 0, 0, 1), material.color);
        Assert.Equal(0.5f, material.GetFloat("_Strength"));
        Assert.Equal(new Color(0, 1, 0, 0.5f), material.GetColor("_TintColor"));
        Assert.Equal(3000, material.renderQueue);
        Assert.True(material.HasProperty("_TintColor"));
    }

    [Theory]
    [InlineData("""{ "color": [1, 1, 1] }""", "needs \"shader\"")]
    [InlineData("""{ "shader": "Test/Missing" }""", "no shader is named")]
    [InlineData("""{ "shader": "Test/Tinted", "colour": [1, 1, 1] }""", "unknown key")]
    [InlineData("""{ "shader": "Test/Tinted", "color": [1, 1] }""", "three or four numbers")]
    public void Material_BadFile_FailsNamingTheProblem(string text, string expected)
    {
        Write("Bad.mat.json", text);

        var error = Assert.Throws<SceneFileException>(() => _resolver.TryLoadAsset("Bad.mat.json", typeof(Material), out _));

        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void MeshAndClip_FromObjAndWavFiles_AreRead()
    {
        Write("tri.obj", "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n");
        File.WriteAllBytes(Path.Combine(_root, "ping.wav"), AudioClipTests.Wav(4410, 1, 44100));

        Assert.True(_resolver.TryLoadAsset("tri.obj", typeof(Mesh), out EngineObject? mesh));
        Assert.True(_resolver.TryLoadAsset("ping.wav", typeof(AudioClip), out EngineObject? clip));

        Assert.Equal(3, ((Mesh)mesh).vertexCount);
        Assert.Equal(0.1f, ((AudioClip)clip).length, 4);
    }
}
