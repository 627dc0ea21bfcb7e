using QXFramework.LuaBridge;
using QXFramework.LuaBridge.Binding;

namespace Aquarium.Lua.Tooling;

/// <summary>Runs one Lua file headless in the game's environment: the work of `aquarium lua`.</summary>
/// <remarks>
/// The file runs as the main chunk; then frames are stepped while the routines it started run, up to
/// <see cref="LuaRunOptions.MaxFrames"/>. A Lua error, in the file or in a routine, ends the run with its
/// message and traceback on the error writer and exit code 1; a clean end is 0. Reaching the frame limit
/// with routines still running is not an error: a note says how many still ran.
/// </remarks>
public static class LuaScriptRunner
{
    /// <summary>Exit code of a run that ended cleanly.</summary>
    public const int ExitSuccess = 0;

    /// <summary>Exit code of a run that a Lua error (or an unreadable file) ended.</summary>
    public const int ExitFailure = 1;

    /// <summary>Runs the file of <paramref name="options"/> in a fresh session and returns the exit code.</summary>
    /// <param name="options">The file, its arguments, the frame limit and the content folder.</param>
    /// <param name="output">Where <c>print</c> writes.</param>
    /// <param name="error">Where errors and notes go.</param>
    public static int Run(LuaRunOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!File.Exists(options.ScriptPath))
        {
            error.WriteLine($"lua: cannot open {options.ScriptPath}: no such file.");
            return ExitFailure;
        }

        var sessionOptions = new ScriptSessionOptions
        {
            ContentDirectory = options.ContentDirectory ?? Aquarium.Engine.Application.contentPath,
            ScriptDirectory = Path.GetDirectoryName(options.ScriptPath),
            Output = output,
        };
        using ScriptSession session = ScriptSession.Open(sessionOptions);
        try
        {
            session.RunFile(options.ScriptPath, options.Arguments);
        }
        catch (LuaException e)
        {
            WriteLuaError(error, e.Message, e.LuaTraceback);
            return ExitFailure;
        }
        catch (IOException e)
        {
            error.WriteLine($"lua: cannot read {options.ScriptPath}: {e.Message}");
            return ExitFailure;
        }

        int frames = session.PumpRoutines(options.MaxFrames);
        if (session.Failure is { } failure)
        {
            WriteLuaError(error, failure.Message, failure.Traceback);
            return ExitFailure;
        }
        int running = session.RunningRoutineCount;
        if (running > 0 && !session.Loop.IsQuitRequested)
            error.WriteLine($"lua: stopped after {frames} frames with {running} routine(s) still running (raise the limit with --frames N).");
        return ExitSuccess;
    }

    private static void WriteLuaError(TextWriter error, string message, string traceback)
    {
        error.WriteLine($"lua: {message}");
        if (traceback.Length > 0) error.WriteLine(traceback);
        if (message.EndsWith(RunawayGuard.LimitMessage(LuaEnvManager.CallTimeLimit), StringComparison.Ordinal))
            error.WriteLine("lua: a single call into a script may run that long; --script-time-limit SECONDS changes the limit, 0 turns it off.");
    }
}
