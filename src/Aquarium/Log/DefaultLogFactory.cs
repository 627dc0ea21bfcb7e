using System.Collections.Concurrent;

namespace QXFramework.Log;

/// <summary>The log factory: one <see cref="LogImplement"/> per key, made on first request and kept for the life of the process.</summary>
/// <remarks>
/// Classes take their logger during their static initialisation, which may run on any thread the
/// class is first touched from, so the map is a concurrent one: two first requests for one key at
/// once still share one stored logger.
/// </remarks>
public class DefaultLogFactory : ILogFactory
{
    private readonly ConcurrentDictionary<string, ILog> logRepos = new();

    // A single 32-bit value, read at every log call from any thread.
    private volatile LogLevel _level = LogLevel.DEBUG;

    /// <summary>Returns the shared logger of <see cref="LogManager"/>, for code that names nothing of its own.</summary>
    public ILog GetLogger() => GetLogger(typeof(LogManager));

    /// <summary>Returns the logger keyed by the type's full name and named by its simple name.</summary>
    public ILog GetLogger(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return GetOrMake(type.FullName ?? type.Name, type.Name);
    }

    /// <summary>Returns the logger keyed and named by <paramref name="name"/>.</summary>
    public ILog GetLogger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return GetOrMake(name, name);
    }

    /// <summary>The minimum level of a written message; starts at DEBUG.</summary>
    public LogLevel Level
    {
        get => _level;
        set => _level = value;
    }

    private ILog GetOrMake(string key, string name)
    {
        if (logRepos.TryGetValue(key, out ILog? log))
            return log;
        return logRepos.GetOrAdd(key, new LogImplement(name, this));
    }
}
