using System.Runtime.CompilerServices;
using Aquarium.Boot;
using Aquarium.Desktop.Commands;
using QXFramework.Bundle;
using QXFramework.Bundle.Build;

namespace Aquarium.Desktop.Tests.Commands;

public sealed class BootCommandTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "aquarium-desktop-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root))
            Directory.Delete(root, true);
    }

    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--update", "--frames", "3" }, true)]
    [InlineData(new[] { "--scene", "Demo" }, false)]
    [InlineData(new[] { "--cubes", "100" }, false)]
    public void Handles_Arguments_BootsUnlessASceneOrDrawingTestIsNamed(string[] args, bool boots)
    {
        Assert.Equal(boots, BootCommand.Handles(args));
    }

    [Theory]
    [InlineData(new[] { "--update", "--frames", "3" }, true, null, "--frames 3")]
    [InlineData(new[] { "--host", "http://127.0.0.1:9000" }, false, "http://127.0.0.1:9000/", "")]
    [InlineData(new[] { "--headless", "--host", "https://cdn.example.com/game/" }, false, "https://cdn.example.com/game/", "--headless")]
    public void TryTakeOptions_GoodOptions_AreTakenAndTheRestKept(string[] args, bool update, string? host, string rest)
    {
        Assert.True(BootCommand.TryTakeOptions(args, out List<string> kept, out bool isUpdate, out string? hostUrl, out string error), error);

        Assert.Equal(update, isUpdate);
        Assert.Equal(host, hostUrl);
        Assert.Equal(rest, string.Join(" ", kept));
    }

    [Theory]
    [InlineData("--host")]
    [InlineData("--host ftp://127.0.0.1/")]
    [InlineData("--host content")]
    public void TryTakeOptions_BadHost_SaysWhatIsWanted(string args)
    {
        Assert.False(BootCommand.TryTakeOptions(args.Split(' '), out _, out _, out _, out string error));
        Assert.Contains("--host needs the content server's http or https address", error);
    }

    [WindowFact]
    public void Update_EmptyStore_DownloadsFromTheServerAndBootsOnTheDownloadedBundles()
    {
        // The content server's version folder "0.1/" holds the built bundle directory; the package the rest of the build.
        string built = Path.Combine(root, "built");
        BundleManifest manifest = new ContentBuilder(GameContent(), built, new StringWriter()).Build();
        string scripts = manifest.GetBundleInfo("res/luapack")!.FileName;
        string tankScene = manifest.GetBundleInfo("scenes/tank")!.FileName;
        Directory.CreateDirectory(Path.Combine(root, "site"));
        Directory.Move(Path.Combine(built, "bundles"), Path.Combine(root, "site", "0.1"));
        TestFolders.Copy(built, Path.Combine(root, "package"));
        // The site is unsigned, so the device trusts no key, whatever key the checkout's content/ holds.
        File.Delete(Path.Combine(root, "package", ManifestSignature.KEY_FILE_NAME));
        string data = Path.Combine(root, "data");
        var requests = new StringWriter();
        using var server = new ContentServer(Path.Combine(root, "site"), 0, requests);
        server.Start();

        var (code, output) = AquariumProcess.Run(["--update", "--host", server.BaseUrl, "--package-dir", Path.Combine(root, "package"),
            "--data-dir", data, "--screenshot", Path.Combine(root, "shot.png"), "--frames", "120"]);

        Assert.True(code == 0, output);
        Assert.Contains("GET /0.1/manifest.dat 200", requests.ToString());
        Assert.Contains($"GET /0.1/{scripts} 200", requests.ToString());
        Assert.True(File.Exists(Path.Combine(data, "bundles", "manifest.dat")), output);
        Assert.True(File.Exists(Path.Combine(data, "bundles", scripts)), output);
        Assert.Contains("Downloading ", output);
        Assert.Contains($"GET /0.1/{tankScene} 200", requests.ToString());
        Assert.True(File.Exists(Path.Combine(data, "bundles", tankScene)), output);
        Assert.Contains("load lua file:Assets/Res/lua/Launcher.bytes", output);
        Assert.Contains("The tank scene is playing", output);
        Assert.True(File.Exists(Path.Combine(root, "shot.png")));
    }

    [WindowFact]
    public void MeasureBoot_ShippedPath_PrintsTheStampsInOrderAndEndsAtTheTanksFirstFrame()
    {
        string package = Path.Combine(root, "package");
        new ContentBuilder(GameContent(), package, new StringWriter()).Build();

        // No --frames: the run ends by itself once the tank's first frame is shown.
        var (code, output) = AquariumProcess.Run(["--package-dir", package, "--data-dir", Path.Combine(root, "data"),
            "--cache-dir", Path.Combine(root, "cache"), "--measure-boot"]);

        Assert.True(code == 0, output);
        string[] expected = ["Main entered", "window open", "first scene set up", "first frame shown", "loading screen shown",
            "main script started", "\"Tank\" loaded", "first frame of \"Tank\" shown"];
        string[] lines = output[output.IndexOf("boot timeline", StringComparison.Ordinal)..].Split('\n');
        var stamps = lines.Skip(1).Take(expected.Length)
            .Select(line => line.Trim().Split("  ", 2))
            .Select(parts => (Milliseconds: int.Parse(parts[0]), What: parts[1].Trim()))
            .ToArray();
        Assert.Equal(expected, stamps.Select(s => s.What));
        for (int i = 1; i < stamps.Length; i++)
            Assert.True(stamps[i].Milliseconds >= stamps[i - 1].Milliseconds, output);
        Assert.Contains("frames shown before \"Tank\" loaded", output);
    }

    [WindowFact]
    public void MeasureBoot_SceneStraightFromContent_EndsAtThatScenesFirstFrame()
    {
        var (code, output) = AquariumProcess.Run(["--scene", "Tank", "--data-dir", Path.Combine(root, "data"),
            "--cache-dir", Path.Combine(root, "cache"), "--measure-boot"]);

        Assert.True(code == 0, output);
        Assert.Contains("first frame of \"Tank\" shown", output);
        Assert.DoesNotContain("loading screen shown", output);
    }

    private static string GameContent([CallerFilePath] string sourceFile = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(sourceFile)!, "..", "..", "..", "content"));
}
