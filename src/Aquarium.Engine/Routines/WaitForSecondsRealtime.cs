namespace Aquarium.Engine;

/// <summary>Yielded from a routine: resume once this much real time has passed, whatever <see cref="Time.timeScale"/> is.</summary>
/// <remarks>Real time is <see cref="Time.realtimeSinceStartup"/>, from the loop's clock. The wait starts when first checked, and re-arms when it ends, so one instance can be yielded again.</remarks>
public sealed class WaitForSecondsRealtime : CustomYieldInstruction
{
    private double _resumeAt = -1;

    /// <summary>A wait of <paramref name="seconds"/> of real time.</summary>
    public WaitForSecondsRealtime(float seconds)
    {
        waitTime = seconds;
    }

    /// <summary>The length of the wait in real seconds.</summary>
    public float waitTime { get; set; }

    /// <inheritdoc/>
    public override bool keepWaiting
    {
        get
        {
            double now = Time.realtimeSinceStartupAsDouble;
            if (_resumeAt < 0) _resumeAt = now + waitTime;
            if (now + Time.Tolerance < _resumeAt) return true;
            _resumeAt = -1;
            return false;
        }
    }

    /// <inheritdoc/>
    public override void Reset() => _resumeAt = -1;
}
