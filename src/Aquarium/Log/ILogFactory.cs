namespace QXFramework.Log;

/// <summary>Makes and keeps named loggers, and holds the minimum level they all obey.</summary>
public interface ILogFactory
{
    /// <summary>Returns a logger for code that names no type or name of its own.</summary>
    ILog GetLogger();

    /// <summary>Returns the logger of a type: keyed by its full name, named by its simple name.</summary>
    ILog GetLogger(Type type);

    /// <summary>Returns the logger keyed and named by <paramref name="name"/>.</summary>
    ILog GetLogger(string name);

    /// <summary>The minimum level of a written message, read by every logger at every call.</summary>
    LogLevel Level { get; set; }
}
