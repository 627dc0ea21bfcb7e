using System.Numerics;
using System.Runtime.CompilerServices;
using Aquarium.Desktop.Commands;
using Aquarium.Engine;
using Game;
using QXFramework.Bundle.Build;
using QXFramework.Bundle.AssetBundle;
using QXFramework.Game;
using QXFramework.LuaBridge;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Aquarium.Desktop.Tests.Play;

/// <summary>The shipped game in this process: content built into a package of its own, booted the way `aquarium` boots, played with a pointer.</summary>
/// <remarks>
/// <para>The boot is the program's: the boot scene, the bundles built from content/, the Lua launcher
/// loading the tank scene by path (<see cref="BootCommand.SetUp"/>). The player acts only through the
/// engine's input layer: each frame this backend hands <see cref="Engine.Input"/> the pointer it was told to hold.</para>
/// <para>With a <see cref="WindowFixture"/> each frame is drawn into its window; headless, nothing is drawn.
/// Game time runs in frames of <see cref="FrameSeconds"/>. Dispose puts the process-wide settings back.</para>
/// </remarks>
internal sealed class ShippedGame : IFrameBackend, IDisposable
{
    /// <summary>Game time per frame.</summary>
    public const double FrameSeconds = 1.0 / 30.0;

    private readonly string _root = Directory.CreateTempSubdirectory("aquarium-shipped-game-").FullName;
    private readonly InputSnapshot _pointer = new();
    private readonly WindowFixture? _window;
    private readonly IAudioDevice? _audio;
    private string? _screenshotPath;
    private bool _screenshotSaved;

    /// <summary>Boots the game; <paramref name="window"/> draws it, <paramref name="audio"/> (when given) is the sound device.</summary>
    public ShippedGame(WindowFixture? window = null, IAudioDevice? audio = null)
    {
        _window = window;
        _audio = audio;
        string package = Path.Combine(_root, "package");
        new ContentBuilder(GameContent(), package, new StringWriter()).Build();
        Application.Configure(["--package-dir", package, "--data-dir", Path.Combine(_root, "data"), "--cache-dir", Path.Combine(_root, "cache")]);
        GameStart.UpdateOnStart = false;
        Loop = new EngineLoop { Backend = this };
        if (window != null)
        {
            Screen.SetSize(WindowFixture.Width, WindowFixture.Height);
            Graphics.device = window.Device;
        }
        else
        {
            Screen.SetSize(1280, 720);
        }
        AudioSource.device = audio;
        Assert.True(BootCommand.SetUp(new PlayOptions { scene = BootCommand.BootScene }), "the boot scene did not load");
    }

    public EngineLoop Loop { get; }

    /// <summary>The tank world, once the launcher has loaded the tank scene.</summary>
    public GameMainManager? Tank { get; private set; }

    /// <summary>Game seconds played since the tank appeared.</summary>
    public double PlayedSeconds { get; private set; }

    /// <summary>Called after every frame of play, for checks that must hold all along.</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>Steps the boot until the tank scene plays and its world has started, giving file reads real time between frames.</summary>
    public GameMainManager BootToTheTank()
    {
        for (int frame = 0; frame < 1200; frame++)
        {
            Loop.Step(FrameSeconds);
            GameMainManager? tank = EngineObject.FindObjectsOfType<GameMainManager>().FirstOrDefault();
            if (tank?.rvoSim != null)
                return Tank = tank;
            Thread.Sleep(5);
        }
        throw new TimeoutException("The tank scene did not start within 1,200 frames of the boot.");
    }

    /// <summary>Plays <paramref name="seconds"/> of game time holding the pointer as it is.</summary>
    public void Wait(double seconds)
    {
        for (double left = seconds; left > 1e-9; left -= FrameSeconds)
            Frame();
    }

    /// <summary>Presses and releases the primary button at a screen point (pixels from the bottom left), with a frame at rest before.</summary>
    public void Click(Vector2 at)
    {
        Hold(at, false);
        Hold(at, true);
        Hold(at, false);
    }

    /// <summary>Presses at <paramref name="from"/>, drags to <paramref name="to"/> over <paramref name="steps"/> frames and releases there.</summary>
    public void Swipe(Vector2 from, Vector2 to, int steps = 6)
    {
        Hold(from, false);
        Hold(from, true);
        for (int i = 1; i <= steps; i++)
            Hold(Vector2.Lerp(from, to, i / (float)steps), true);
        Hold(to, false);
    }

    /// <summary>The screen point (bottom-left origin) at the centre of a UI element.</summary>
    public static Vector2 CentreOf(RectTransform element)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        element.GetWorldCorners(corners);
        Vector3 centre = (corners[0] + corners[2]) * 0.5f;
        return new Vector2(centre.X, centre.Y);
    }

    /// <summary>Plays one more frame and saves it, as drawn in the window, as a PNG; false when it could not be saved.</summary>
    public bool SaveScreenshot(string path)
    {
        _screenshotPath = path;
        Frame();
        return _screenshotSaved;
    }

    private void Hold(Vector2 at, bool pressed)
    {
        _pointer.pointerPosition = at;
        _pointer.buttons[0] = pressed;
        Frame();
    }

    private void Frame()
    {
        Loop.Step(FrameSeconds);
        PlayedSeconds += FrameSeconds;
        AfterFrame?.Invoke();
    }

    /// <inheritdoc/>
    public void BeginFrame()
    {
        Engine.Input.Update(_pointer);
        _audio?.Update();
    }

    /// <inheritdoc/>
    public void RenderFrame()
    {
        if (_window?.Device == null)
            return;
        Raylib.BeginDrawing();
        RenderPipeline.RenderFrame();
        Rlgl.DrawRenderBatchActive();
        if (_screenshotPath != null)
        {
            Image image = Raylib.LoadImageFromScreen();
            _screenshotSaved = Raylib.ExportImage(image, _screenshotPath);
            Raylib.UnloadImage(image);
            _screenshotPath = null;
        }
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        // The game's bundle handles (the scripts', the sounds') are reclaimed some time after this test; with
        // their bundles disposed now, reclaiming them warns nobody, in this world or the next test's.
        (PreloadAssets.Instance?.AssetBundleResource?.BundleManager as IDisposable)?.Dispose();
        Application.Quit();
        CrashReportCtl.Instance.Service.DisableUnhandledErrorHandler();
        LuaLauncher.LuaBundle = null;
        LuaLauncher.ResMgr = null;
        LuaEnvManager.Dispose();
        AudioSource.device = null;
        Graphics.device = null;
        Engine.Input.Reset();
        Application.ResetSettings();
        Directory.Delete(_root, recursive: true);
    }

    private static string GameContent([CallerFilePath] string sourceFile = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(sourceFile)!, "..", "..", "..", "content"));
}
