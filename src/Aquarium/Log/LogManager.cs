namespace QXFramework.Log;

/// <summary>Hands out the process's named loggers from its single default factory.</summary>
/// <remarks>
/// Every class that logs takes its logger once, in a static field, from <see cref="GetLogger(Type)"/>
/// of its own type, so its lines carry the class's simple name and logging never looks the map up.
/// Scripts change the minimum level through <c>LogManager.DefaultFactory.Level</c>.
/// </remarks>
public static class LogManager
{
    private static readonly DefaultLogFactory _defaultFactory = new();

    /// <summary>The single factory; read or change its <see cref="DefaultLogFactory.Level"/> here.</summary>
    public static DefaultLogFactory DefaultFactory => _defaultFactory;

    /// <summary>A shared logger named "LogManager", for code that has no logger of its own.</summary>
    public static ILog GameLogger => _defaultFactory.GetLogger(typeof(LogManager));

    /// <summary>Returns the logger of <paramref name="type"/>.</summary>
    public static ILog GetLogger(Type type) => _defaultFactory.GetLogger(type);

    /// <summary>Returns the logger named <paramref name="name"/>.</summary>
    public static ILog GetLogger(string name) => _defaultFactory.GetLogger(name);
}
