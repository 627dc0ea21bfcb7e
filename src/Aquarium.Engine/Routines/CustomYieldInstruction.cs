using System.Collections;

namespace Aquarium.Engine;

/// <summary>A wait defined by a condition: the routine resumes on the first frame <see cref="keepWaiting"/> is false.</summary>
/// <remarks>The scheduler treats it as a nested routine that yields "next frame" while it keeps waiting; the condition is first checked when it is yielded.</remarks>
public abstract class CustomYieldInstruction : IEnumerator
{
    /// <summary>True while the routine should stay suspended.</summary>
    public abstract bool keepWaiting { get; }

    /// <summary>Always null: a custom wait waits one frame at a time.</summary>
    public object? Current => null;

    /// <summary>True (wait another frame) while <see cref="keepWaiting"/> is true.</summary>
    public bool MoveNext() => keepWaiting;

    /// <summary>Nothing to reset.</summary>
    public virtual void Reset()
    {
    }
}
