using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Text;
using Aquarium.Engine;
using QXFramework.Game;
using QXFramework.LuaBridge;

namespace Aquarium.Desktop;

/// <summary>The start-up as a timeline, from process start to the first frame of the scene the boot hands over to (`aquarium --measure-boot`).</summary>
/// <remarks>
/// <para>Stamps: Main entered, window open, first scene set up, first frame shown, loading screen shown
/// (the first frame shown with a <see cref="LoadSceneCtl"/> in the scene), main script started (the first
/// frame shown with the <see cref="LuaLauncher"/>), the next scene loaded (its objects awake) and that
/// scene's first frame shown. A scene played straight away (`--scene Tank`) is the one the timeline waits
/// for, so it ends at that scene's first frame. Frames count once presented. Times are milliseconds since the kernel started
/// the process, whose start stamp has a resolution of 10 ms; the stamps after it come from the stopwatch.</para>
/// <para>Looking for the loading screen and the launcher costs one scene search per frame, and only until
/// each is found. Main thread only.</para>
/// </remarks>
internal sealed class BootTimeline
{
    private static long s_mainEntered;

    private readonly List<(string What, long Timestamp)> _stamps = [];
    private string? _firstScene;
    private string? _nextScene;
    private bool _loadingScreenShown;
    private bool _scriptStarted;
    private int _framesShown;
    private int _framesBeforeNextScene;

    /// <summary>Records the moment Main began; call it first thing in Main.</summary>
    public static void MarkMainEntered() => s_mainEntered = Stopwatch.GetTimestamp();

    private readonly bool _endsWithFirstScene;

    /// <summary>A timeline whose first stamp is Main's start.</summary>
    /// <param name="endsWithFirstScene">The first scene is the one played (no boot scene hands over): the timeline ends at its first frame.</param>
    public BootTimeline(bool endsWithFirstScene)
    {
        _endsWithFirstScene = endsWithFirstScene;
        _stamps.Add(("Main entered", s_mainEntered != 0 ? s_mainEntered : Stopwatch.GetTimestamp()));
    }

    /// <summary>Starts watching scene loads; call it once the engine loop exists (making a loop resets the scene events).</summary>
    public void ListenForScenes() => SceneManager.sceneLoaded += OnSceneLoaded;

    /// <summary>Whether the first frame of the scene after the first has been shown: the boot is over.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Records a named moment now.</summary>
    public void Mark(string what) => _stamps.Add((what, Stopwatch.GetTimestamp()));

    /// <summary>Call after each frame has been presented.</summary>
    public void FrameShown()
    {
        _framesShown++;
        if (_framesShown == 1)
            Mark("first frame shown");
        if (!_loadingScreenShown && EngineObject.FindObjectOfType<LoadSceneCtl>() != null)
        {
            _loadingScreenShown = true;
            Mark("loading screen shown");
        }
        if (!_scriptStarted && EngineObject.FindObjectOfType<LuaLauncher>() != null)
        {
            _scriptStarted = true;
            Mark("main script started");
        }
        string? awaited = _endsWithFirstScene ? _firstScene : _nextScene;
        if (awaited != null && !IsComplete)
        {
            IsComplete = true;
            Mark($"first frame of \"{awaited}\" shown");
            SceneManager.sceneLoaded -= OnSceneLoaded;
        }
    }

    /// <summary>The timeline as text: one line per stamp, milliseconds since the process started.</summary>
    public string Format()
    {
        long now = Stopwatch.GetTimestamp();
        DateTime processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        // Where the stopwatch's "now" sits on the process clock: wall time since start, read at the same moment.
        double nowSinceStart = (DateTime.UtcNow - processStart).TotalMilliseconds;
        var text = new StringBuilder("aquarium: boot timeline, milliseconds since the process started:\n");
        foreach ((string what, long timestamp) in _stamps)
        {
            double at = nowSinceStart - Stopwatch.GetElapsedTime(timestamp, now).TotalMilliseconds;
            text.Append(string.Format(CultureInfo.InvariantCulture, "{0,8:F0}  {1}\n", at, what));
        }
        text.Append(string.Format(CultureInfo.InvariantCulture,
            "{0} frames shown before \"{1}\" loaded; the JIT compiled {2} methods in {3:F0} ms on this thread ({4:F0} ms on all threads)",
            _framesBeforeNextScene, (_endsWithFirstScene ? _firstScene : _nextScene) ?? "the next scene", JitInfo.GetCompiledMethodCount(currentThread: true),
            JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds, JitInfo.GetCompilationTime().TotalMilliseconds));
        return text.ToString();
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (_firstScene == null)
        {
            _firstScene = scene.name;
            _framesBeforeNextScene = _framesShown;
            return;
        }
        if (_nextScene != null || scene.name == _firstScene)
            return;
        _nextScene = scene.name;
        _framesBeforeNextScene = _framesShown;
        Mark($"\"{scene.name}\" loaded");
    }
}
