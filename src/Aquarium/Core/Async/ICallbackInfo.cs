namespace QXFramework.Core.Async;

/// <summary>The producer's view of an async result: read its state and complete it once.</summary>
public interface ICallbackInfo
{
    /// <summary>The untyped value given on completion; null until then.</summary>
    object? Result { get; }

    /// <summary>The failure the result completed with, or null.</summary>
    Exception? Exception { get; }

    /// <summary>True once the result is completed in any way.</summary>
    bool IsDone { get; }

    /// <summary>True once the result was cancelled.</summary>
    bool IsCancelled { get; }

    /// <summary>A flag kept for scripts; always false.</summary>
    bool IsCanCancelled { get; }

    /// <summary>Completes the result as cancelled, when it is cancelable and still pending.</summary>
    void SetCancelled();

    /// <summary>Completes the result with a failure built from a message.</summary>
    void SetException(string? error);

    /// <summary>Completes the result with a failure.</summary>
    void SetException(Exception exception);

    /// <summary>Completes the result with a value.</summary>
    void SetResult(object? result);
}
