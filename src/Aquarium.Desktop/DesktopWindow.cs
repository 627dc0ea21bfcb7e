using System.Diagnostics;
using Aquarium.Desktop.Audio;
using Aquarium.Desktop.Input;
using Aquarium.Desktop.Rendering;
using Aquarium.Engine;
using QXFramework.LuaBridge;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Aquarium.Desktop;

/// <summary>The game in a raylib window: opens it, plugs input and drawing into the loop, and runs until closed.</summary>
/// <remarks>
/// Per frame (<see cref="EngineLoop"/> calls the two hooks): <see cref="BeginFrame"/> reads the window
/// size and the input; <see cref="RenderFrame"/> draws the engine's frame between raylib's begin and
/// end of drawing, saves the screenshot when its frame has come, and lets raylib wait for the display's
/// rate (not while the loading scene is active: its frames only wait for loads). With --measure-boot the run
/// ends at the first frame of the scene the start-up leads to, and prints the timeline. With a screenshot asked for, each frame advances game time by one display frame exactly. Escape (raylib's exit key) or closing the window ends the run, also while a script runs without returning (<see cref="AnswerWindowWhileScriptRuns"/>). Main thread only.
/// </remarks>
internal sealed class DesktopWindow : IFrameBackend, IDisposable
{
    private readonly PlayOptions _options;
    private readonly RaylibInput _input = new();
    private readonly List<double> _frameSeconds = [];
    private readonly List<double> _drawSeconds = [];
    private readonly List<double> _presentSeconds = [];
    private readonly List<double> _otherSeconds = [];
    private readonly Stopwatch _frameClock = new();
    private RaylibGraphicsDevice? _device;
    private RaylibAudioDevice? _audio;
    private int _frame;
    private bool _done;
    private bool _focused = true;
    private int _appliedFrameRate = int.MinValue;
    private int _displayRate = 60;
    private EngineLoop? _loop;
    private BootTimeline? _bootTimeline;
    private PassTimer? _passTimer;
    private long _frameStart;
    private TimeSpan _processorTimeAtStart, _processorTimeAtEnd;
    private int _frameAtStart, _frameAtEnd;

    public DesktopWindow(PlayOptions options) => _options = options;

    /// <summary>Whether a window can open: on Linux an X11 or Wayland display must be named.</summary>
    public static bool HasDisplay() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens the window, sets up the scene with <paramref name="setUpScene"/> and runs the loop; returns the exit code.</summary>
    public int Run(Func<bool> setUpScene)
    {
        _bootTimeline = _options.measureBoot ? new BootTimeline(endsWithFirstScene: _options.scene != Commands.BootCommand.BootScene) : null;
        Open();
        LuaEnvManager.WhileScriptRuns = AnswerWindowWhileScriptRuns;
        _bootTimeline?.Mark("window open");
        var loop = new EngineLoop(new StopwatchClock()) { Backend = this };
        _loop = loop;
        // After the loop, which resets the world and with it the scene events.
        _bootTimeline?.ListenForScenes();
        if (!setUpScene())
            return 1;
        _bootTimeline?.Mark("first scene set up");
        _frameClock.Start();
        // A screenshot steps game time by exactly one display frame, so the same frame number always
        // shows the same picture; otherwise game time follows the real clock.
        bool fixedSteps = _options.screenshotPath != null;
        while (!_done && !loop.IsQuitRequested && !Raylib.WindowShouldClose())
        {
            if (fixedSteps)
                loop.Step(1.0 / _displayRate);
            else
                loop.StepFromClock();
        }
        // Closing the window (or Escape) ends the game as a quit would: OnApplicationQuit reaches every behaviour.
        Application.Quit();
        if (_options.measure)
            PrintMedianFrameTime();
        if (_passTimer != null)
            Console.WriteLine(_passTimer.Format());
        if (_bootTimeline != null)
            Console.WriteLine(_bootTimeline.Format());
        return 0;
    }

    /// <inheritdoc/>
    public void BeginFrame()
    {
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _input.Poll();
        _audio?.Update();
        ApplyFrameRate();
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            _loop?.SendApplicationFocus(focused);
        }
    }

    // The display's rate unless the game asks for another (Application.targetFrameRate); uncapped when
    // measuring and while the loading scene is the active one.
    private void ApplyFrameRate()
    {
        bool loading = _options.loadingScene != null && SceneManager.GetActiveScene().name == _options.loadingScene;
        int wanted = _options.measure || loading ? 0 : Application.targetFrameRate > 0 ? Application.targetFrameRate : _displayRate;
        if (wanted == _appliedFrameRate)
            return;
        _appliedFrameRate = wanted;
        Raylib.SetTargetFPS(wanted);
    }

    /// <inheritdoc/>
    public void RenderFrame()
    {
        _frame++;
        _device!.SetTime(Time.time);
        _device.BeginFrame();
        if (_frame == SkippedFrames + 1)
        {
            _passTimer?.Start();
            _processorTimeAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            _frameAtStart = _frame;
        }
        long drawStart = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        RenderPipeline.RenderFrame();
        if (_options.screenshotPath != null && _frame == _options.frames)
            SaveScreenshot(_options.screenshotPath);
        long presentStart = Stopwatch.GetTimestamp();
        _passTimer?.BeforeDraw();
        Raylib.EndDrawing();
        _passTimer?.AfterDraw("screen: present");
        _passTimer?.FrameEnded();
        long frameEnd = Stopwatch.GetTimestamp();
        if (_options.measure)
        {
            _drawSeconds.Add(Stopwatch.GetElapsedTime(drawStart, presentStart).TotalSeconds);
            _presentSeconds.Add(Stopwatch.GetElapsedTime(presentStart, frameEnd).TotalSeconds);
            // The frame began when the last one ended: what is not drawing or presenting is the loop's
            // own work (input, updates, scripts, the UI's layout).
            if (_frameStart != 0)
                _otherSeconds.Add(Stopwatch.GetElapsedTime(_frameStart, drawStart).TotalSeconds);
        }
        _frameStart = frameEnd;
        if (_frame % 600 == 0)
            _device.ReleaseDead();
        _frameSeconds.Add(_frameClock.Elapsed.TotalSeconds);
        _frameClock.Restart();
        _bootTimeline?.FrameShown();
        if ((_options.frames > 0 && _frame >= _options.frames) || _bootTimeline?.IsComplete == true)
        {
            _done = true;
            if (_options.measure)
                (_processorTimeAtEnd, _frameAtEnd) = (Process.GetCurrentProcess().TotalProcessorTime, _frame);
        }
    }

    /// <summary>Called from inside a script that has run a while without returning: the window keeps answering,
    /// and Escape or closing it quits the game, which stops the script.</summary>
    /// <remarks>raylib clears its close request at every poll, so the request is handed on to the application at once.</remarks>
    private static string? AnswerWindowWhileScriptRuns()
    {
        Raylib.PollInputEvents();
        if (Raylib.WindowShouldClose())
            Application.Quit();
        return LuaEnvManager.StopWhenQuitting();
    }

    public void Dispose()
    {
        LuaEnvManager.WhileScriptRuns = null;
        Graphics.device = null;
        AudioSource.device = null;
        _audio?.Dispose();
        _device?.Dispose();
        if (Raylib.IsWindowReady())
            Raylib.CloseWindow();
    }

    private void Open()
    {
        FontFiles.PrefetchChineseFont();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Aquarium");
        Raylib.SetWindowMinSize(320, 240);
        Raylib.SetExitKey(KeyboardKey.Escape);
        int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        _displayRate = rate > 0 ? rate : 60;
        ApplyFrameRate();
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _device = new RaylibGraphicsDevice();
        if (_options.measurePasses)
            _device.passTimer = _passTimer = new PassTimer();
        Graphics.device = _device;
        SystemInfo.graphicsDeviceName = RaylibGraphicsDevice.RendererName();
        _audio = RaylibAudioDevice.TryOpen();
        AudioSource.device = _audio;
    }

    private static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null)
            Directory.CreateDirectory(folder);
        bool saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (saved)
            Console.WriteLine($"aquarium: saved frame {path}");
        else
            Console.Error.WriteLine($"aquarium: could not save the screenshot to '{path}'.");
    }

    // The first frames include start-up work (shader compiles, font atlases); the medians skip them.
    // Drawing is the engine's render pass (CPU side, commands queued); presenting is raylib's end of
    // frame, where the GL driver finishes the frame and swaps.
    private void PrintMedianFrameTime()
    {
        double frame = MedianMilliseconds(_frameSeconds);
        if (double.IsNaN(frame))
            return;
        Console.WriteLine($"aquarium: {_frameSeconds.Count} frames at {Screen.width}x{Screen.height}, median frame time {frame:F2} ms ({1000 / frame:F0} fps); " +
            $"drawing {MedianMilliseconds(_drawSeconds):F2} ms, presenting {MedianMilliseconds(_presentSeconds):F2} ms, " +
            $"the rest (input, updates, scripts) {MedianMilliseconds(_otherSeconds):F2} ms; {ProcessorMillisecondsPerFrame():F1} ms of CPU a frame over all threads");
    }

    // The process's CPU time (every thread: the game's and the GL driver's) per frame after the start-up frames,
    // up to the last frame (or now, when the window was closed), or NaN when the run ended before them.
    private double ProcessorMillisecondsPerFrame()
    {
        if (_frameAtEnd == 0)
            (_processorTimeAtEnd, _frameAtEnd) = (Process.GetCurrentProcess().TotalProcessorTime, _frame);
        int frames = _frameAtEnd - _frameAtStart;
        if (_frameAtStart == 0 || frames <= 0)
            return double.NaN;
        return (_processorTimeAtEnd - _processorTimeAtStart).TotalMilliseconds / frames;
    }

    /// <summary>How many start-up frames the medians and the pass times leave out.</summary>
    private const int SkippedFrames = 10;

    /// <summary>The median of frame durations in milliseconds, leaving out the first frames (up to 10, at most half); NaN for none.</summary>
    internal static double MedianMilliseconds(IReadOnlyList<double> seconds)
    {
        double[] times = [.. seconds.Skip(Math.Min(SkippedFrames, seconds.Count / 2))];
        if (times.Length == 0)
            return double.NaN;
        Array.Sort(times);
        return times[times.Length / 2] * 1000;
    }
}
