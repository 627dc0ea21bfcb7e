using System.Collections;
using QXFramework.LuaBridge.Binding;

namespace Aquarium.Lua.Tooling;

/// <summary>A script routine the session keeps track of: it steps the routine and records a Lua error instead of passing it on.</summary>
/// <remarks>The engine's scheduler would only log the error; the tools need the message and traceback to end the run with them.</remarks>
internal sealed class WatchedRoutine : IEnumerator
{
    private readonly IEnumerator _routine;
    private readonly Action<ScriptFailure> _onFailure;

    public WatchedRoutine(IEnumerator routine, Action<ScriptFailure> onFailure)
    {
        _routine = routine;
        _onFailure = onFailure;
    }

    public object? Current => _routine.Current;

    public bool MoveNext()
    {
        try
        {
            return _routine.MoveNext();
        }
        catch (LuaException e)
        {
            _onFailure(new ScriptFailure(e.Message, e.LuaTraceback));
            return false;
        }
    }

    public void Reset() => _routine.Reset();
}
