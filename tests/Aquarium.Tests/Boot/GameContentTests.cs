using System.Runtime.CompilerServices;
using Aquarium.Engine;
using Aquarium.Tests.Bundle;
using Aquarium.Tests.Support;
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
        SceneManager.AddSceneSource(new ContentFolderSceneSource(GameContent));
        AssetResolver.Current = new BundleAssetResolver();
    }

    public override void Dispose()
    {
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

    private static string FindGameContent([CallerFilePath] string sourceFile = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(sourceFile)!, "..", "..", "..", "content"));
}
