using System.Text;
using System.Text.Json;
using Aquarium.Engine;
using Aquarium.Tests.Bundle;
using Aquarium.Tests.Support;
using QXFramework.Bundle;
using QXFramework.Bundle.Build;
using QXFramework.Bundle.Encryption;
using QXFramework.Game;
using QXFramework.LuaBridge;

namespace Aquarium.Tests.Boot;

/// <summary>The boot from the first scene's <see cref="GameStart"/> to a running Lua launcher, and the update sequence before it.</summary>
public sealed class BootTests : BundleWorld
{
    private const string LuaLayout = """
        { "version": "1.0.0", "bundles": [
            { "name": "res/luapack", "assets": ["Assets/Res/lua/**/*.bytes"], "published": true, "encrypt": ["Assets/Res/lua/**/*.bytes"] },
            { "name": "res/notes", "assets": ["Assets/Res/notes/*.txt"], "published": true } ] }
        """;

    private const string NoLuaLayout = """
        { "version": "1.0.0", "bundles": [ { "name": "res/notes", "assets": ["Assets/Res/notes/*.txt"], "published": true } ] }
        """;

    public BootTests()
    {
        LuaEnvManager.Dispose();
        CipherSetting.Default = new CipherSetting(Encoding.UTF8.GetBytes(ContentFolder.Key), Encoding.UTF8.GetBytes(ContentFolder.Iv));
        GameStart.UpdateOnStart = false;
        BundleSetting.RetryPauseSeconds = 0.01;
        Content.Cipher()
            .Add("Assets/Res/lua/Launcher.bytes", """
                local Launcher = {}
                function Launcher:Awake() booted = ResMgr:GetBundle("res/luapack").Name end
                return Launcher
                """)
            .Add("Assets/Res/notes/hello.txt", "hello from a bundle");
    }

    public override void Dispose()
    {
        CrashReportCtl.Instance.Service.DisableUnhandledErrorHandler();
        GameStart.UpdateOnStart = false;
        LuaLauncher.LuaBundle = null;
        LuaLauncher.ResMgr = null;
        LuaEnvManager.Dispose();
        base.Dispose();
    }

    [Fact]
    public void GameStart_Created_BootsTheLauncherFromThePackagedScriptBundle()
    {
        Content.Layout(LuaLayout);
        Build();

        GameStart start = StartGame();
        Assert.NotNull(PreloadAssets.Instance!.AssetBundleResource);
        Assert.Null(PreloadAssets.Instance.LuaBundle);
        StepUntil(() => LuaEnvManager.HasEnv);

        Assert.Equal(new Uri("http://127.0.0.1:8080/0.1/"), start.downloadUri);
        Assert.Equal(start.downloadUri, start.wwwDownloader!.BaseUri);
        Assert.True(CrashReportCtl.Instance.Service.IsHandlerOn);
        Assert.Equal("res/luapack", PreloadAssets.Instance.LuaBundle!.Name);
        Assert.Equal("res/luapack", LuaGlobal("booted"));
    }

    [Fact]
    public void PreloadAssets_ManifestInTheStore_WinsOverThePackage()
    {
        Content.Layout(LuaLayout);
        string packaged = Path.Combine(PackageBundles, BundleSetting.ManifestFilename);
        Build();
        string stored = Path.Combine(StoreBundles, BundleSetting.ManifestFilename);
        Directory.CreateDirectory(StoreBundles);
        File.WriteAllText(stored, File.ReadAllText(packaged).Replace("\"1.0.0\"", "\"9.9.9\""));

        StartGame();

        Assert.Equal(Path.GetFullPath(stored), Path.GetFullPath(PreloadAssets.Instance!.GetManifestPath()));
        Assert.Equal("9.9.9", PreloadAssets.Instance.AssetBundleResource!.BundleManager.BundleManifest!.Version);
        File.Delete(stored);
        Assert.Equal(Path.GetFullPath(packaged), Path.GetFullPath(PreloadAssets.Instance.GetManifestPath()));
    }

    [Fact]
    public void LoadBootAssets_Progress_WritesPreloadLinesUpToAHundred()
    {
        Content.Layout(LuaLayout);
        Build();
        using var log = new ConsoleLogCapture();

        StartGame();
        StepUntil(() => LuaEnvManager.HasEnv);

        List<string> lines = log.Messages.Where(m => m.Contains("preload  ")).ToList();
        Assert.NotEmpty(lines);
        Assert.EndsWith("preload  100%", lines[^1]);
        Assert.All(lines, line => Assert.Matches(@"preload  \d+(\.\d+)?%$", line));
    }

    [Theory]
    [InlineData(0.5f, "preload  50%")]
    [InlineData(0f, "preload  0%")]
    [InlineData(1f, "preload  100%")]
    public void PreloadLine_Progress_CarriesThePercentAfterTwoBlanks(float progress, string line)
    {
        Assert.Equal(line, PreloadAssets.PreloadLine(progress));
    }

    [Fact]
    public void GameStart_SecondInstanceInALaterScene_DoesNothing()
    {
        Content.Layout(LuaLayout);
        Build();
        GameStart first = StartGame();
        StepUntil(() => LuaEnvManager.HasEnv);
        var resources = PreloadAssets.Instance!.AssetBundleResource;

        SceneManager.CreateScene("Later");
        SceneManager.SetActiveScene(SceneManager.GetSceneByName("Later"));
        new GameObject("Second GameStart").AddComponent<GameStart>();
        Step(2);

        Assert.Same(first, GameStart.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<GameStart>(true));
        Assert.Same(resources, PreloadAssets.Instance.AssetBundleResource);
        Assert.Single(EngineObject.FindObjectsOfType<LuaLauncher>(true));
    }

    [Fact]
    public void LoadBootAssets_NoScriptBundle_WritesTheErrorAndStartsNoLua()
    {
        Content.Layout(NoLuaLayout);
        Build();
        using var log = new ConsoleLogCapture();

        StartGame();
        StepUntil(() => log.Lines.Any(line => line.Type == LogType.Error));
        Step(3);

        Assert.Contains(log.Lines, line => line.Type == LogType.Error && line.Message == "can't load bundle:res/luapack");
        Assert.Empty(EngineObject.FindObjectsOfType<LuaLauncher>(true));
        Assert.False(LuaEnvManager.HasEnv);
        Assert.Null(PreloadAssets.Instance!.LuaBundle);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GameStart_ManifestUnreadable_EndsWithTheScriptBundleError(bool corrupt)
    {
        Directory.CreateDirectory(PackageBundles);
        if (corrupt)
            File.WriteAllText(Path.Combine(PackageBundles, BundleSetting.ManifestFilename), "{ not json");
        using var log = new ConsoleLogCapture();

        StartGame();
        StepUntil(() => log.Lines.Any(line => line.Message == "can't load bundle:res/luapack"));

        Assert.Contains(log.Messages, m => m.Contains("cannot be read"));
        Assert.False(LuaEnvManager.HasEnv);
    }

    [Fact]
    public void DownloadAssets_EmptyStoreAndPackage_DownloadsEverythingThenBootsOnIt()
    {
        using var server = Serve(LuaLayout, out string site, out BundleManifest served);
        BundleSetting.Host = server.BaseUrl;
        GameStart.UpdateOnStart = true;
        using var log = new ConsoleLogCapture();

        GameStart start = StartGame();
        StepUntil(() => LuaEnvManager.HasEnv);

        Assert.Equal("res/luapack", LuaGlobal("booted"));
        Assert.True(File.Exists(Path.Combine(StoreBundles, FileOf(served, "res/luapack"))));
        Assert.True(File.Exists(Path.Combine(StoreBundles, BundleSetting.ManifestFilename)));
        Assert.False(Directory.Exists(PackageBundles));
        Assert.Contains(log.Messages, m => System.Text.RegularExpressions.Regex.IsMatch(m, @"Downloading \d+\.\d\dKB/\d+\.\d\dKB \d+\.\d{3}KB/S"));
        Assert.Equal(2, start.DownloadProgress!.CompletedCount);
        Assert.Contains("/0.1/" + FileOf(served, "res/luapack"), server.Requested);
    }

    [Fact]
    public void DownloadAssets_StartedFromAScript_FetchesOnlyWhatThePackageLacks()
    {
        using var server = Serve(LuaLayout, out string site, out BundleManifest served);
        string scripts = FileOf(served, "res/luapack");
        string notes = FileOf(served, "res/notes");
        // The package ships the manifest and the scripts, but not the notes bundle.
        Directory.CreateDirectory(Path.Combine(PackageBundles, "res"));
        File.Copy(Path.Combine(site, "0.1", BundleSetting.ManifestFilename), Path.Combine(PackageBundles, BundleSetting.ManifestFilename));
        File.Copy(Path.Combine(site, "0.1", scripts), Path.Combine(PackageBundles, scripts));
        BundleSetting.Host = server.BaseUrl;
        StartGame();
        StepUntil(() => LuaEnvManager.HasEnv);

        LuaEnvManager.LuaEnv.DoString("""
            local start = QXFramework.Game.GameStart.Instance
            start:StartCoroutine(start:DownloadAssets())
            """);
        StepUntil(() => File.Exists(Path.Combine(StoreBundles, BundleSetting.ManifestFilename)));

        Assert.Equal(["/0.1/manifest.dat", "/0.1/" + notes], server.Requested);
        Assert.True(File.Exists(Path.Combine(StoreBundles, notes)));
        Assert.False(File.Exists(Path.Combine(StoreBundles, scripts)));
    }

    [Theory]
    [InlineData("manifest.dat", "Downloads BundleManifest failure.Error:")]
    [InlineData("res/luapack", "Downloads AssetBundle failure.Error:")]
    public void DownloadAssets_DownloadFails_WritesItsErrorAndDoesNotBoot(string missing, string errorLine)
    {
        using var server = Serve(LuaLayout, out string site, out BundleManifest served);
        File.Delete(Path.Combine(site, "0.1", missing == "manifest.dat" ? missing : FileOf(served, missing)));
        BundleSetting.Host = server.BaseUrl;
        GameStart.UpdateOnStart = true;
        using var log = new ConsoleLogCapture();

        StartGame();
        StepUntil(() => log.Messages.Any(m => m.Contains(errorLine)));
        Step(3);

        Assert.False(LuaEnvManager.HasEnv);
        Assert.Null(PreloadAssets.Instance!.AssetBundleResource);
    }

    [Fact]
    public void CrashReportCtl_Reports_WriteOneJsonFileEach()
    {
        CrashReportCtl crash = CrashReportCtl.Instance;
        crash.setUserId("player-7");
        crash.reportError("TypeError: x is undefined", "at main.js:1");
        crash.testLuaError();
        crash.init();
        Debug.LogException(new InvalidOperationException("a hook failed"));
        Assert.Throws<NullReferenceException>(crash.testCSharpError);

        var reports = Directory.GetFiles(CrashReportService.ReportDirectory, "*.json")
            .Select(file => JsonDocument.Parse(File.ReadAllText(file)).RootElement)
            .ToDictionary(report => report.GetProperty("category").GetString()!);
        Assert.Equal(3, reports.Count);
        Assert.Equal("TypeError: x is undefined", reports["script"].GetProperty("reason").GetString());
        Assert.Equal("attempt to index global 'test_error' (a nil value)", reports["lua"].GetProperty("reason").GetString());
        Assert.Equal("require 1\nrequire 2\nrequire 3", reports["lua"].GetProperty("trace").GetString());
        Assert.Equal("InvalidOperationException: a hook failed", reports["csharp"].GetProperty("reason").GetString());
        Assert.Contains("InvalidOperationException", reports["csharp"].GetProperty("trace").GetString());
        foreach (JsonElement report in reports.Values)
        {
            Assert.Equal("player-7", report.GetProperty("userId").GetString());
            Assert.True(DateTime.TryParse(report.GetProperty("time").GetString(), out _));
        }
    }

    private GameStart StartGame() => new GameObject("Game").AddComponent<GameStart>();

    private static string FileOf(BundleManifest manifest, string bundleName) => manifest.GetBundleInfo(bundleName)!.FileName;

    private static string? LuaGlobal(string name) => (string?)LuaEnvManager.LuaEnv.DoString($"return {name}")[0];

    /// <summary>Builds the content into a site folder "0.1/" served on 127.0.0.1; the package stays empty but for the cipher setting.</summary>
    private FaultyContentServer Serve(string layout, out string site, out BundleManifest served)
    {
        Content.Layout(layout);
        site = Path.Combine(Content.Root, "site");
        string built = Path.Combine(Content.Root, "built");
        served = new ContentBuilder(Content.Content, built, new StringWriter()).Build();
        Directory.CreateDirectory(site);
        Directory.Move(Path.Combine(built, BundleSetting.BundleRoot), Path.Combine(site, "0.1"));
        Directory.CreateDirectory(Content.Package);
        File.Copy(Path.Combine(built, CipherSetting.FILE_NAME), Path.Combine(Content.Package, CipherSetting.FILE_NAME));
        return new FaultyContentServer(site);
    }
}
