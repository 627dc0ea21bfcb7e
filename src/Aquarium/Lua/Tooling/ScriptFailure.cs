namespace Aquarium.Lua.Tooling;

/// <summary>An error that ended a script's routine or was logged while its frames ran: the message and the Lua stack at the error.</summary>
/// <param name="Message">The error message, with the script position when Lua gave one.</param>
/// <param name="Traceback">The Lua traceback at the error, or the logged stack when there is none (may be empty).</param>
public sealed record ScriptFailure(string Message, string Traceback)
{
    private const string LuaExceptionPrefix = "LuaException: ";
    private const string TracebackStart = "stack traceback:";

    /// <summary>The failure of an exception line of the engine's log (a hook or routine that threw and was logged).</summary>
    /// <remarks>A Lua error's line reads "LuaException: message" and its stack ends with the Lua traceback; the .NET frames before it are dropped.</remarks>
    public static ScriptFailure FromLoggedException(string condition, string stackTrace)
    {
        string message = condition.StartsWith(LuaExceptionPrefix, StringComparison.Ordinal) ? condition[LuaExceptionPrefix.Length..] : condition;
        int luaTraceback = stackTrace.IndexOf(TracebackStart, StringComparison.Ordinal);
        return new ScriptFailure(message, luaTraceback >= 0 ? stackTrace[luaTraceback..] : stackTrace);
    }
}
