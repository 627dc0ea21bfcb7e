namespace Aquarium.Lua.Tooling;

/// <summary>A Lua error that ended a routine: Lua's message and the Lua stack at the error.</summary>
/// <param name="Message">Lua's error message, with the script position when Lua gave one.</param>
/// <param name="Traceback">The Lua traceback at the error (may be empty).</param>
public sealed record RoutineFailure(string Message, string Traceback);
