using System.Collections;
using Aquarium.Engine;
using QXFramework.Bundle;
using QXFramework.Bundle.AssetBundle;
using QXFramework.Execute;
using QXFramework.LuaBridge;
using QXFramework.LuaBridge.Binding;
using QXFramework.LuaBridge.LuaLoader;
using QXFramework.Utilities;

namespace Aquarium.Lua.Tooling;

/// <summary>One headless run of scripts: a fresh engine world and a fresh Lua environment set up as the game's.</summary>
/// <remarks>
/// <para>Opening a session makes a new <see cref="EngineLoop"/> (which resets the world) and a new environment
/// through <see cref="LuaEnvManager"/>, so every native class is reachable by full name, then applies the
/// game's set-up (<see cref="GameScriptSetup"/>). <c>ResMgr</c> is the resource access on the package's
/// bundle manifest when the package holds one (after a content build), else nil.</para>
/// <para>Scripts start routines with <c>Aquarium.Engine.Coroutines.Start(f)</c> and may step frames
/// themselves with <c>Aquarium.Engine.EngineLoop.Current:Step(seconds)</c>. The session watches the routines
/// started that way: <see cref="PumpRoutines"/> steps frames while any runs. A Lua error inside one, or any
/// exception the engine logs meanwhile (a behaviour hook that threw), ends the pumping with
/// <see cref="Failure"/> set. Routines a behaviour starts (<c>StartCoroutine</c>) run while frames are stepped
/// but do not keep the pumping going.</para>
/// <para>Lua's <c>print</c> writes to <see cref="ScriptSessionOptions.Output"/>. Main thread only; one
/// session at a time, since both the world and the environment are process-wide.</para>
/// </remarks>
public sealed class ScriptSession : IDisposable
{
    /// <summary>The game time, in seconds, of one frame stepped by <see cref="PumpRoutines"/>.</summary>
    public const double FrameSeconds = 1.0 / 60;

    private readonly List<Coroutine> _routines = new();
    private readonly TextWriter _output;
    private readonly AssetBundleResource? _resources;

    /// <summary>Written from any thread that logs an exception, hence set once by compare-and-swap.</summary>
    private ScriptFailure? _failure;

    private ScriptSession(EngineLoop loop, LuaEnv env, TextWriter output, AssetBundleResource? resources)
    {
        Loop = loop;
        Env = env;
        _output = output;
        _resources = resources;
    }

    /// <summary>The session's frame loop.</summary>
    public EngineLoop Loop { get; }

    /// <summary>The session's Lua environment (the one <see cref="LuaEnvManager.LuaEnv"/> returns while the session is open).</summary>
    public LuaEnv Env { get; }

    /// <summary>The first error since the last <see cref="TakeFailure"/>: a Lua error that ended a watched routine, or an exception the engine logged (a behaviour hook that threw), or null.</summary>
    public ScriptFailure? Failure => Volatile.Read(ref _failure);

    /// <summary>How many watched routines have not ended yet.</summary>
    public int RunningRoutineCount
    {
        get
        {
            int running = 0;
            foreach (Coroutine routine in _routines)
            {
                if (!routine.isDone) running++;
            }
            return running;
        }
    }

    /// <summary>Resets the world and opens a fresh, fully set-up environment.</summary>
    public static ScriptSession Open(ScriptSessionOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var loop = new EngineLoop();
        // As in the game: work other threads queue (an event's Lua handler, a download's callback) runs on the main thread.
        Executors.Create(true, true);
        LuaEnvManager.Dispose();
        LuaEnv env = LuaEnvManager.LuaEnv;
        AssetBundleResource? resources = OpenPackageResources();
        var session = new ScriptSession(loop, env, options.Output, resources);
        try
        {
            if (options.ScriptDirectory != null)
            {
                // Kept as given (often relative), so chunk names in messages stay short.
                string folder = options.ScriptDirectory.Replace('\\', '/').TrimEnd('/');
                string prefix = folder.Length == 0 ? "" : folder + "/";
                env.AddLoader(new LuaFileLoader(prefix, ".lua"));
            }
            GameScriptSetup.Apply(env, options.ContentDirectory, resources);
            session.InstallHooks();
            Debug.logMessageReceived += session.OnLogMessage;
        }
        catch
        {
            session.Dispose();
            throw;
        }
        return session;
    }

    /// <summary>Runs the Lua file at <paramref name="path"/> as the main chunk, with <c>arg</c> and <c>...</c> holding <paramref name="arguments"/>.</summary>
    /// <remarks><c>arg[0]</c> is the path as given, <c>arg[1]</c> onwards the arguments, as the standalone interpreter sets them.</remarks>
    /// <exception cref="LuaException">The file does not compile, or raised an error.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public void RunFile(string path, IReadOnlyList<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        using LuaFunction chunk = LoadFile(path);
        using (LuaTable arg = Env.NewTable())
        {
            arg.Set(0, path);
            for (int i = 0; i < arguments.Count; i++) arg.Set(i + 1, arguments[i]);
            using LuaTable globals = Env.Global;
            globals.Set("arg", arg);
        }
        object?[] callArguments = new object?[arguments.Count];
        for (int i = 0; i < arguments.Count; i++) callArguments[i] = arguments[i];
        foreach (object? result in chunk.CallResults(callArguments)) (result as IDisposable)?.Dispose();
    }

    /// <summary>Compiles the Lua file at <paramref name="path"/> under the chunk name "@path", so errors name the file.</summary>
    /// <exception cref="LuaException">The file does not compile.</exception>
    public LuaFunction LoadFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Env.LoadString(File.ReadAllText(path), "@" + path);
    }

    /// <summary>Steps frames of <see cref="FrameSeconds"/> while a watched routine runs, at most <paramref name="maxFrames"/>.</summary>
    /// <returns>The number of frames stepped. It stops early at a routine's Lua error (<see cref="Failure"/>) or when the application quits.</returns>
    public int PumpRoutines(int maxFrames)
    {
        int frames = 0;
        while (frames < maxFrames && Failure == null && !Loop.IsQuitRequested)
        {
            // Ended routines leave the watch, so a script that starts many over a long run keeps this check short.
            _routines.RemoveAll(static routine => routine.isDone);
            if (_routines.Count == 0) break;
            // A script may have made a loop of its own (resetting the world); step the one that is current.
            (EngineLoop.Current ?? Loop).Step(FrameSeconds);
            frames++;
        }
        return frames;
    }

    /// <summary>Returns the first routine error since the last call and forgets it, so the next pumping starts clean.</summary>
    public ScriptFailure? TakeFailure()
    {
        return Interlocked.Exchange(ref _failure, null);
    }

    /// <summary>Stops every watched routine that still runs.</summary>
    public void StopRoutines()
    {
        foreach (Coroutine routine in _routines) Coroutines.Stop(routine);
        _routines.Clear();
    }

    /// <summary>Stops the watched routines, disposes the environment (the manager makes a new one on its next request) and lets go of the package's bundles.</summary>
    public void Dispose()
    {
        Debug.logMessageReceived -= OnLogMessage;
        StopRoutines();
        Env.Dispose();
        (_resources?.BundleManager as IDisposable)?.Dispose();
    }

    /// <summary>Routes <c>print</c> to the session's output and <c>Coroutines.Start</c> through the routine watch.</summary>
    private void InstallHooks()
    {
        using LuaFunction write = Env.CreateFunction(WriteLine);
        using LuaFunction startRoutine = Env.CreateFunction(StartRoutine);
        using LuaFunction install = Env.LoadString(HooksSource, "=session");
        install.Call(write, startRoutine);
    }

    private const string HooksSource = """
        local write, startRoutine = ...
        local select, tostring, concat = select, tostring, table.concat
        local stdout, fileType = io.stdout, io.type
        function print(...)
            local parts = {}
            for i = 1, select("#", ...) do parts[i] = tostring((select(i, ...))) end
            -- What io.write left in Lua's own buffer goes out first, so the two keep the script's order.
            if fileType(stdout) == "file" then stdout:flush() end
            write(concat(parts, "\t"))
        end
        rawset(Aquarium.Engine.Coroutines, "Start", startRoutine)
        """;

    private int WriteLine(LuaState state)
    {
        _output.WriteLine(state.ToStringValue(1));
        return 0;
    }

    private int StartRoutine(LuaState state)
    {
        if (state.ToObject(1, typeof(IEnumerator)) is not IEnumerator routine)
            throw new ArgumentException("Coroutines.Start takes a routine: a Lua function, a coroutine or an IEnumerator.");
        Coroutine handle = Coroutines.Start(new WatchedRoutine(routine, Fail));
        _routines.Add(handle);
        state.PushObject(handle);
        return 1;
    }

    private void Fail(ScriptFailure failure) => Interlocked.CompareExchange(ref _failure, failure, null);

    private void OnLogMessage(string condition, string stackTrace, LogType type)
    {
        if (type == LogType.Exception) Fail(ScriptFailure.FromLoggedException(condition, stackTrace));
    }

    private static AssetBundleResource? OpenPackageResources()
    {
        string directory = BundleUtils.GetStreamingDirectory();
        string manifestPath = directory + BundleSetting.ManifestFilename;
        if (!File.Exists(manifestPath)) return null;
        BundleManifest? manifest = new BundleManifestLoader().Load(manifestPath);
        if (manifest == null) return null;
        return new AssetBundleResource(new BundleManager(manifest, PathUtil.GetUriByPath(directory)), useWeakCache: true);
    }
}
