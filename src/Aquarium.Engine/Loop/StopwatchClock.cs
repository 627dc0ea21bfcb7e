using System.Diagnostics;

namespace Aquarium.Engine;

/// <summary>The real clock: seconds since the clock was made, from the high-resolution timer.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    /// <inheritdoc/>
    public double NowSeconds => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
