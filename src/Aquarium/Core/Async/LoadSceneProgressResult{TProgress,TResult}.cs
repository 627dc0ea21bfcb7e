namespace QXFramework.Core.Async;

/// <summary>The result of a scene load; the loader reads <see cref="AllowSceneActivation"/> to decide whether the loaded scene may become active.</summary>
public class LoadSceneProgressResult<TProgress, TResult> : ProgressResult<TProgress, TResult>
{
    /// <summary>Makes a pending result that cannot be cancelled.</summary>
    public LoadSceneProgressResult() : base(false)
    {
    }

    /// <summary>Whether the loaded scene may become active; true until someone says otherwise.</summary>
    public bool AllowSceneActivation { get; set; } = true;
}
