namespace Aquarium.Engine;

/// <summary>An engine operation that completes over several frames (a scene or bundle load, a request); yield it from a routine to wait for it.</summary>
/// <remarks>
/// Subclasses report progress with <see cref="SetProgress"/> and finish with <see cref="Complete"/>, on the
/// main thread. The <see cref="completed"/> handlers run once, on completion; one added after completion
/// runs at once.
/// </remarks>
public class AsyncOperation : YieldInstruction
{
    private Action<AsyncOperation>? _completed;
    private float _progress;

    /// <summary>Made by the subclass that performs the operation.</summary>
    protected AsyncOperation()
    {
    }

    /// <summary>True once the operation has finished.</summary>
    public bool isDone { get; private set; }

    /// <summary>How far the operation is, 0 to 1.</summary>
    public float progress => _progress;

    /// <summary>For scene loads: whether the loaded scene may be activated; while false the load holds at progress 0.9.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>A hint for ordering queued operations; higher goes first.</summary>
    public int priority { get; set; }

    /// <summary>Raised once when the operation finishes; a handler added after that runs at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone) Notify(value);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Reports progress (clamped to 0..1, never backwards).</summary>
    protected void SetProgress(float value)
    {
        if (isDone) return;
        value = MathEx.Clamp01(value);
        if (value > _progress) _progress = value;
    }

    /// <summary>Marks the operation finished (progress 1) and runs the completion handlers once; later calls do nothing.</summary>
    protected void Complete()
    {
        if (isDone) return;
        _progress = 1f;
        isDone = true;
        Action<AsyncOperation>? handlers = _completed;
        _completed = null;
        if (handlers is not null) Notify(handlers);
    }

    private void Notify(Action<AsyncOperation> handlers)
    {
        try { handlers(this); }
        catch (Exception exception) { Debug.LogException(exception); }
    }
}
