using System.Runtime.CompilerServices;
using Aquarium.Engine;
using Aquarium.Tests.Bundle;
using Aquarium.Tests.Support;
using QXFramework.Bundle;
using QXFramework.Bundle.Build;
using QXFramework.Bundle.Encryption;
using QXFramework.Game;
using QXFramework.LuaBridge;

namespace Aquarium.Tests.Boot;

/// <summary>The game's own content: the boot scene and the boot scripts, built into bundles as the program builds them.</summary>
public sealed class GameContentTests : BundleWorld
{
    private static readonly string GameContent = FindGameContent();

    public GameContentTests()
    {
        LuaEnvManager.Dispose();
        GameStart.UpdateOnStart = false;
        CipherSetting.Default = CipherSetting.Load(Path.Combine(GameContent, CipherSetting.FILE_NAME));
        new ContentBuilder(GameContent, Content.Package, new StringWriter()).Build();
        // The tests serve unsigned content, so the package trusts no key, whatever key the checkout's content/ holds.
        File.Delete(Path.Combine(Content.Package, ManifestSignature.KEY_FILE_NAME));
        SceneManager.AddSceneSource(new ContentFolderSceneSource(GameContent));
        AssetResolver.Current = new BundleAssetResolver();
    }

    public override void Dispose()
    {
        GameStart.UpdateOnStart = false;
        Input.Reset();
        CrashReportCtl.Instance.Service.DisableUnhandledErrorHandler();
        LuaLauncher.LuaBundle = null;
        LuaLauncher.ResMgr = null;
        LuaEnvManager.Dispose();
        base.Dispose();
    }

    [Fact]
    public void BootScene_Loaded_ShowsTheLoadingScreenThenTheScriptsLoadTheTankSceneBundle()
    {
        using var log = new ConsoleLogCapture();
        SceneManager.LoadScene("Boot");

        LoadSceneCtl screen = GameObject.Find("Loading Screen")!.GetComponent<LoadSceneCtl>()!;
        Assert.NotNull(screen.loadSlider);
        Assert.Equal("0%", screen.loadText!.text);
        Assert.False(screen.playCom!.activeSelf);
        Assert.NotNull(screen.playBtn);
        Assert.NotNull(GameStart.Instance!.wwwDownloader);

        StepUntil(() => LuaEnvManager.HasEnv);
        LuaLauncher launcher = Assert.Single(EngineObject.FindObjectsOfType<LuaLauncher>(true));
        Assert.Equal("Res/tank/Tank.scene.json", launcher.luaObject!.Get<string>("TANK_SCENE"));
        // The scene itself needs the desktop's components; the desktop's update test plays it to the end.
        StepUntil(() => PreloadAssets.Instance!.AssetBundleResource!.GetBundle("scenes/tank") != null);

        Assert.DoesNotContain(log.Lines, line => line.Type is LogType.Error);
    }

    [Theory]
    [InlineData("Retry")]
    [InlineData("Play")]
    public void BootScene_UpdateFails_ShowsWhyAndBothButtonsLeadOn(string button)
    {
        string site = Path.Combine(Content.Root, "site");
        new ContentBuilder(GameContent, Path.Combine(Content.Root, "built"), new StringWriter()).Build();
        Directory.CreateDirectory(site);
        Directory.Move(Path.Combine(Content.Root, "built", "bundles"), Path.Combine(site, "0.1"));
        using var server = new FaultyContentServer(site);
        server.SetFault("/0.1/manifest.dat", Fault.NotFound, times: 1);
        BundleSetting.Host = server.BaseUrl;
        BundleSetting.UpdateAttempts = 1;
        GameStart.UpdateOnStart = true;
        Screen.SetSize(1280, 720);
        Input.Reset();
        SceneManager.LoadScene("Boot");
        LoadSceneCtl screen = GameObject.Find("Loading Screen")!.GetComponent<LoadSceneCtl>()!;
        Assert.False(screen.retryBtn!.gameObject.activeSelf);

        StepUntil(() => screen.stageText!.text == LoadSceneCtl.STAGE_FAILED);

        Assert.Contains("404", screen.messageText!.text);
        Assert.True(screen.retryBtn.gameObject.activeSelf);
        Assert.True(screen.playCom!.activeSelf);
        Assert.False(LuaEnvManager.HasEnv);
        Click(button == "Retry" ? screen.retryBtn.GetComponent<RectTransform>()! : screen.playBtn!.GetComponent<RectTransform>()!);
        Assert.False(screen.retryBtn.gameObject.activeSelf);
        StepUntil(() => LuaEnvManager.HasEnv);

        Assert.Equal(LoadSceneCtl.STAGE_PREPARING, screen.stageText!.text);
        Assert.Equal(button == "Retry" ? 2 : 1, server.Requested.Count(path => path == "/0.1/manifest.dat"));
        Assert.Equal(button == "Retry", File.Exists(Path.Combine(StoreBundles, "manifest.dat")));
    }

    // A press and a release at the element's centre, through the engine's input.
    private void Click(RectTransform element)
    {
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        element.GetWorldCorners(corners);
        var input = new InputSnapshot { pointerPosition = new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2) };
        foreach (bool held in new[] { false, true, false })
        {
            input.buttons[0] = held;
            Input.Update(input);
            Step();
        }
    }

    private static string FindGameContent([CallerFilePath] string sourceFile = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(sourceFile)!, "..", "..", "..", "content"));
}
