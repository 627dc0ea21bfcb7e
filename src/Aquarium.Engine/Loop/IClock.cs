namespace Aquarium.Engine;

/// <summary>A source of real time for the loop.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary fixed start; never decreases.</summary>
    double NowSeconds { get; }
}
