namespace Aquarium.Engine;

/// <summary>What a suspended routine waits for.</summary>
internal enum RoutineWait
{
    /// <summary>A later frame's routine phase (yield null, or any value without a meaning).</summary>
    Frame,
    /// <summary>Game time to reach <see cref="Coroutine.ResumeAt"/>.</summary>
    Seconds,
    /// <summary>The end of the frame.</summary>
    EndOfFrame,
    /// <summary>The end of the next fixed tick.</summary>
    FixedUpdate,
    /// <summary>Another routine to end; it resumes this one when it does.</summary>
    Routine,
    /// <summary>An async operation to be done.</summary>
    Operation,
}
