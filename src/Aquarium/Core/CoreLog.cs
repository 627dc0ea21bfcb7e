using System.Globalization;
using Aquarium.Engine;

namespace QXFramework.Core;

/// <summary>The logger the core classes write through, one per class, named after the class.</summary>
/// <remarks>
/// Lines keep the framework logger's layout ("time [LEVEL] Name - text") and go to the engine's
/// console log at the level's severity. This stands in for the framework's <c>LogManager</c> until that
/// is available to the core; each class takes its logger in one place, so the switch is one line per class.
/// </remarks>
internal sealed class CoreLog
{
    private readonly string _name;

    private CoreLog(string name) => _name = name;

    /// <summary>Returns a logger named after the type's simple name.</summary>
    public static CoreLog GetLogger(Type type) => new(type.Name);

    /// <summary>Writes a debug line.</summary>
    public void Debug(object? message) => Write(LogType.Log, "DEBUG", message);

    /// <summary>Writes a debug line from a composite format.</summary>
    public void DebugFormat(string format, params object?[] args) => Debug(Format(format, args));

    /// <summary>Writes a warning.</summary>
    public void Warn(object? message) => Write(LogType.Warning, "WARN", message);

    /// <summary>Writes a warning from a composite format.</summary>
    public void WarnFormat(string format, params object?[] args) => Warn(Format(format, args));

    /// <summary>Writes an error.</summary>
    public void Error(object? message) => Write(LogType.Error, "ERROR", message);

    /// <summary>Writes an error with the exception's full text.</summary>
    public void Error(object? message, Exception exception) => Error(Format("{0} Exception:{1}", message, exception));

    /// <summary>Writes an error from a composite format.</summary>
    public void ErrorFormat(string format, params object?[] args) => Error(Format(format, args));

    private static string Format(string format, params object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);

    private void Write(LogType type, string level, object? message) =>
        Aquarium.Engine.Debug.Write(type, string.Format(CultureInfo.InvariantCulture,
            "{0:yyyy-MM-dd HH:mm:ss.fff} [{1}] {2} - {3}", DateTime.Now, level, _name, message));
}
