namespace QXFramework.LuaBridge.Binding;

/// <summary>A Lua error that a script's function raised inside a binding call, kept as the very value it was raised with.</summary>
/// <remarks>The binding call raises that value again at its caller, so a script's <c>pcall</c> gets back the table (or
/// any other value) its callback raised, as it would from a library written in C.</remarks>
internal sealed class LuaErrorValueException(string message, LuaRef value) : Exception(message)
{
    /// <summary>The raised value; the binding disposes it once it has raised it again.</summary>
    public LuaRef Value { get; } = value;
}
