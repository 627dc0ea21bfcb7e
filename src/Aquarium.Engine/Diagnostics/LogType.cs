namespace Aquarium.Engine;

/// <summary>The severity of a console log line.</summary>
public enum LogType
{
    /// <summary>An operation failed.</summary>
    Error = 0,
    /// <summary>An assertion did not hold.</summary>
    Assert = 1,
    /// <summary>Something unexpected that the caller handles.</summary>
    Warning = 2,
    /// <summary>A plain message.</summary>
    Log = 3,
    /// <summary>An exception was caught and reported.</summary>
    Exception = 4,
}
