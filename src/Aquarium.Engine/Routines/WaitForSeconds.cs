namespace Aquarium.Engine;

/// <summary>Yielded from a routine: resume once this much game time (scaled by <see cref="Time.timeScale"/>) has passed.</summary>
/// <remarks>The wait starts when it is yielded, so one instance can be cached and yielded again.</remarks>
public sealed class WaitForSeconds : YieldInstruction
{
    /// <summary>A wait of <paramref name="seconds"/> of game time; zero or less waits one frame.</summary>
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    /// <summary>The length of the wait in seconds of game time.</summary>
    internal float Seconds { get; }
}
