using Aquarium.Desktop.Commands;
using QXFramework.Bundle;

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

    [Fact]
    public void Run_SigningKeyFromKeygen_WritesASignatureOpensslVerifiesAndShipsThePublicKey()
    {
        string keys = Path.Combine(root, "keys");
        Assert.Equal(0, KeygenCommand.Run(["--out", keys]));
        File.Copy(Path.Combine(keys, ManifestSignature.KEY_FILE_NAME), Path.Combine(root, "content", ManifestSignature.KEY_FILE_NAME));
        string package = Path.Combine(root, "package");

        int code = BuildContentCommand.Run(["--content", Path.Combine(root, "content"), "--out", package,
            "--signing-key", Path.Combine(keys, ManifestSignature.PRIVATE_KEY_FILE_NAME)]);

        Assert.Equal(0, code);
        string manifest = Path.Combine(package, "bundles", "manifest.dat");
        Assert.Equal(File.ReadAllText(Path.Combine(keys, ManifestSignature.KEY_FILE_NAME)), File.ReadAllText(Path.Combine(package, ManifestSignature.KEY_FILE_NAME)));
        (int verified, string output) = Run("openssl", "dgst", "-sha256", "-verify", Path.Combine(keys, ManifestSignature.KEY_FILE_NAME),
            "-signature", manifest + ".sig", manifest);
        Assert.True(verified == 0, output);
        Assert.Contains("Verified OK", output);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(keys, ManifestSignature.PRIVATE_KEY_FILE_NAME)));
        Assert.Equal(1, KeygenCommand.Run(["--out", keys]));
    }

    [Fact]
    public void Run_SigningKeyNotThePairOfTheContentsPublicKey_IsRefused()
    {
        string keys = Path.Combine(root, "keys");
        Assert.Equal(0, KeygenCommand.Run(["--out", keys]));
        File.WriteAllText(Path.Combine(root, "content", ManifestSignature.KEY_FILE_NAME), ManifestSignature.CreateKeyPair().PublicKeyPem);

        int code = BuildContentCommand.Run(["--content", Path.Combine(root, "content"), "--out", Path.Combine(root, "package"),
            "--signing-key", Path.Combine(keys, ManifestSignature.PRIVATE_KEY_FILE_NAME)]);

        Assert.Equal(1, code);
        Assert.False(File.Exists(Path.Combine(root, "package", "bundles", "manifest.dat")));
    }

    private static (int Code, string Output) Run(string program, params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        using var process = System.Diagnostics.Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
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
