namespace Aquarium.Engine;

/// <summary>A clock that moves only when told to; tests step the loop with it.</summary>
public sealed class ManualClock : IClock
{
    /// <summary>Seconds since the clock was made, as set.</summary>
    public double NowSeconds { get; set; }

    /// <summary>Moves the clock forward by <paramref name="seconds"/>; negative values are ignored.</summary>
    public void Advance(double seconds)
    {
        if (seconds > 0) NowSeconds += seconds;
    }
}
