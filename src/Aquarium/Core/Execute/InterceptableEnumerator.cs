using System.Collections;
using System.Runtime.CompilerServices;
using Aquarium.Engine;
using QXFramework.Log;

namespace QXFramework.Execute;

/// <summary>A stepped routine that runs another one, with its nested routines, and intercepts the errors they raise.</summary>
/// <remarks>
/// Nested routines yielded by the wrapped routine are run here, on a stack, rather than by the scheduler,
/// so an error anywhere inside reaches the catch blocks. Each advance first asks the condition blocks
/// (the last one's answer counts); a nested routine is advanced in the same step it was yielded. Once the
/// routine ends, fails or is refused by a condition, the finally blocks run, once, and every later advance
/// returns false. Main thread only; not locked.
/// </remarks>
public class InterceptableEnumerator : IEnumerator
{
    private static readonly ILog log = LogManager.GetLogger(typeof(InterceptableEnumerator));

    /// <summary>The wrapped routine at the bottom, the innermost nested routine on top.</summary>
    private readonly Stack<IEnumerator> _stack = new();

    private readonly List<Func<bool>> _conditionBlocks = new();
    private readonly List<Action<Exception>> _catchBlocks = new();
    private readonly List<Action> _finallyBlocks = new();
    private object? _current;

    /// <summary>Set when the routine has ended in any way; the finally blocks have run.</summary>
    private bool _ended;

    /// <summary>Set while <see cref="MoveNext"/> runs, so a routine yielded by one of its own nested routines fails instead of recursing for ever.</summary>
    private bool _advancing;

    /// <summary>Wraps <paramref name="routine"/>.</summary>
    public InterceptableEnumerator(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        _stack.Push(routine);
    }

    /// <summary>The value last yielded by the innermost running routine.</summary>
    public virtual object? Current => _current;

    /// <summary>Advances the innermost routine to its next yield; false once the routine has ended, failed or was refused by a condition.</summary>
    public virtual bool MoveNext()
    {
        if (_ended)
            return false;
        if (_advancing)
            throw new InvalidOperationException("A routine cannot wait for itself: one of its nested routines yielded it.");
        _advancing = true;
        try
        {
            // A nested routine of this kind advances inside this call: a chain of them too deep for the stack fails here.
            RuntimeHelpers.EnsureSufficientExecutionStack();
            while (true)
            {
                if (!HasNext() || _stack.Count == 0)
                    return End();
                IEnumerator top = _stack.Peek();
                if (!top.MoveNext())
                {
                    _stack.Pop();
                    continue;
                }
                _current = top.Current;
                if (_current is IEnumerator nested)
                {
                    _stack.Push(nested);
                    continue;
                }
                if (_current is Coroutine)
                    log.Warn("An error inside a routine started elsewhere cannot be intercepted here; yield the routine itself rather than the handle of a started routine.");
                return true;
            }
        }
        catch (Exception e)
        {
            OnException(e);
            return End();
        }
        finally
        {
            _advancing = false;
        }
    }

    /// <summary>Not supported: a routine cannot be rewound.</summary>
    public virtual void Reset() =>
        throw new NotSupportedException($"{nameof(InterceptableEnumerator)} cannot be reset; wrap a new routine instead.");

    /// <summary>Adds a condition asked before every advance; when the last registered one answers false, the routine ends.</summary>
    public virtual void RegisterConditionBlock(Func<bool> hasNext)
    {
        ArgumentNullException.ThrowIfNull(hasNext);
        _conditionBlocks.Add(hasNext);
    }

    /// <summary>Adds a handler for an error raised by the routine or its nested routines.</summary>
    public virtual void RegisterCatchBlock(Action<Exception> onException)
    {
        ArgumentNullException.ThrowIfNull(onException);
        _catchBlocks.Add(onException);
    }

    /// <summary>Adds an action run once when the routine ends in any way.</summary>
    public virtual void RegisterFinallyBlock(Action onFinally)
    {
        ArgumentNullException.ThrowIfNull(onFinally);
        _finallyBlocks.Add(onFinally);
    }

    private bool HasNext()
    {
        bool hasNext = true;
        foreach (Func<bool> condition in _conditionBlocks)
            hasNext = condition();
        return hasNext;
    }

    private void OnException(Exception error)
    {
        if (_catchBlocks.Count == 0)
        {
            log.WarnFormat("unhanlde exception {0}", error);
            return;
        }
        foreach (Action<Exception> handler in _catchBlocks)
        {
            try
            {
                handler(error);
            }
            catch (Exception e)
            {
                log.WarnFormat("{0}", e);
            }
        }
    }

    private bool End()
    {
        _ended = true;
        _stack.Clear();
        foreach (Action onFinally in _finallyBlocks)
        {
            try
            {
                onFinally();
            }
            catch (Exception e)
            {
                log.WarnFormat("{0}", e);
            }
        }
        return false;
    }
}
