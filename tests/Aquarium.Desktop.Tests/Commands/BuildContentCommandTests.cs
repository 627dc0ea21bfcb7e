using Aquarium.Desktop.Commands;

namespace Aquarium.Desktop.Tests.Commands;

public sealed class BuildContentCommandTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "aquarium-desktop-tests", Guid.NewGuid().ToString("N"));

    public BuildContentCommandTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "content", "Assets", "Res"));
        File.WriteAllText(Path.Combine(root, "content", "Assets", "Res", "a.txt"), "a");
        File.WriteAllText(Path.Combine(root, "content", "bundles.json"), """{ "bundles": [ { "name": "res/a", "assets": ["Assets/Res/a.txt"] } ] }""");
    }

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void Run_ContentAndOut_WritesBundlesAndManifest()
    {
        string package = Path.Combine(root, "package");

        int code = BuildContentCommand.Run(new[] { "--content", Path.Combine(root, "content"), "--out", package });

        Assert.Equal(0, code);
        Assert.True(File.Exists(Path.Combine(package, "bundles", "manifest.dat")));
        Assert.Single(Directory.GetFiles(Path.Combine(package, "bundles", "res"), "a_*.bundle"));
    }

    [Theory]
    [InlineData(1, "--content", "no-such-folder")]
    [InlineData(2, "--bogus")]
    [InlineData(2, "--out")]
    public void Run_BadInput_ExitsWithCode(int expected, params string[] args)
    {
        string[] rooted = args.Select(a => a == "no-such-folder" ? Path.Combine(root, a) : a).ToArray();

        Assert.Equal(expected, BuildContentCommand.Run(rooted));
    }
}
