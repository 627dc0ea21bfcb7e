namespace Aquarium.Engine;

/// <summary>Where a stepped routine is: running (between its steps, waiting) or ended one of three ways.</summary>
public enum RoutineState
{
    /// <summary>Started and not yet ended; waiting for its next step.</summary>
    Running,
    /// <summary>Ran to its end.</summary>
    Finished,
    /// <summary>Stopped before its end.</summary>
    Stopped,
    /// <summary>Ended by an exception, which was logged.</summary>
    Faulted,
}
