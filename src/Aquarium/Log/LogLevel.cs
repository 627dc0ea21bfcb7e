namespace QXFramework.Log;

/// <summary>The level of a log message; a message is written when its level is at least the factory's level.</summary>
public enum LogLevel
{
    /// <summary>As a factory level: lets everything through. No message is ever written at this level.</summary>
    ALL = 0,
    /// <summary>Diagnostic detail; the factory's initial level.</summary>
    DEBUG = 1,
    /// <summary>Normal progress.</summary>
    INFO = 2,
    /// <summary>Something unexpected that the caller handles.</summary>
    WARN = 3,
    /// <summary>An operation failed.</summary>
    ERROR = 4,
    /// <summary>The caller cannot go on.</summary>
    FATAL = 5,
}
