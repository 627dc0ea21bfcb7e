using System.Globalization;
using Aquarium.Engine;

namespace QXFramework.Log;

/// <summary>The logger: drops messages below its factory's level and writes the others as one console line.</summary>
/// <remarks>
/// A line reads "2024-05-01 13:04:05.123 [INFO] Name - text" (local time). DEBUG and INFO lines reach
/// the console as plain lines, WARN as warnings, ERROR and FATAL as errors. The logger keeps no level of
/// its own: it reads the factory's level at every call, so a change there holds at once for every logger
/// the factory made. The level is tested before any text is built, so a dropped message costs one read
/// and one comparison. Name and factory never change, so any thread may write.
/// Derived loggers may change the layout of a line by overriding <see cref="Format"/>.
/// </remarks>
public class LogImplement : ILog
{
    private const string LineFormat = "{0:yyyy-MM-dd HH:mm:ss.fff} [{1}] {2} - {3}";
    private const string ExceptionFormat = "{0} Exception:{1}";

    private readonly string _name;
    private readonly ILogFactory _factory;

    /// <summary>Makes a logger whose lines carry <paramref name="name"/> and which obeys the level of <paramref name="factory"/>.</summary>
    public LogImplement(string name, ILogFactory factory)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(factory);
        _name = name;
        _factory = factory;
    }

    /// <summary>True when the factory's current level lets messages of <paramref name="level"/> through.</summary>
    public bool IsEnabled(LogLevel level) => _factory.Level <= level;

    /// <summary>True when DEBUG messages are written.</summary>
    public bool IsDebugEnabled => IsEnabled(LogLevel.DEBUG);

    /// <summary>True when INFO messages are written.</summary>
    public bool IsInfoEnabled => IsEnabled(LogLevel.INFO);

    /// <summary>True when WARN messages are written.</summary>
    public bool IsWarnEnabled => IsEnabled(LogLevel.WARN);

    /// <summary>True when ERROR messages are written.</summary>
    public bool IsErrorEnabled => IsEnabled(LogLevel.ERROR);

    /// <summary>True when FATAL messages are written.</summary>
    public bool IsFatalEnabled => IsEnabled(LogLevel.FATAL);

    /// <inheritdoc/>
    public virtual void Debug(object? message)
    {
        if (IsEnabled(LogLevel.DEBUG))
            Aquarium.Engine.Debug.Write(LogType.Log, Format(message, "DEBUG"));
    }

    /// <inheritdoc/>
    public virtual void Debug(object? message, Exception? exception)
    {
        if (IsEnabled(LogLevel.DEBUG))
            Debug(WithException(message, exception));
    }

    /// <inheritdoc/>
    public virtual void DebugFormat(string format, params object?[] args)
    {
        if (IsEnabled(LogLevel.DEBUG))
            Debug(ApplyFormat(format, args));
    }

    /// <inheritdoc/>
    public virtual void Info(object? message)
    {
        if (IsEnabled(LogLevel.INFO))
            Aquarium.Engine.Debug.Write(LogType.Log, Format(message, "INFO"));
    }

    /// <inheritdoc/>
    public virtual void Info(object? message, Exception? exception)
    {
        if (IsEnabled(LogLevel.INFO))
            Info(WithException(message, exception));
    }

    /// <inheritdoc/>
    public virtual void InfoFormat(string format, params object?[] args)
    {
        if (IsEnabled(LogLevel.INFO))
            Info(ApplyFormat(format, args));
    }

    /// <inheritdoc/>
    public virtual void Warn(object? message)
    {
        if (IsEnabled(LogLevel.WARN))
            Aquarium.Engine.Debug.Write(LogType.Warning, Format(message, "WARN"));
    }

    /// <inheritdoc/>
    public virtual void Warn(object? message, Exception? exception)
    {
        if (IsEnabled(LogLevel.WARN))
            Warn(WithException(message, exception));
    }

    /// <inheritdoc/>
    public virtual void WarnFormat(string format, params object?[] args)
    {
        if (IsEnabled(LogLevel.WARN))
            Warn(ApplyFormat(format, args));
    }

    /// <inheritdoc/>
    public virtual void Error(object? message)
    {
        if (IsEnabled(LogLevel.ERROR))
            Aquarium.Engine.Debug.Write(LogType.Error, Format(message, "ERROR"));
    }

    /// <inheritdoc/>
    public virtual void Error(object? message, Exception? exception)
    {
        if (IsEnabled(LogLevel.ERROR))
            Error(WithException(message, exception));
    }

    /// <inheritdoc/>
    public virtual void ErrorFormat(string format, params object?[] args)
    {
        if (IsEnabled(LogLevel.ERROR))
            Error(ApplyFormat(format, args));
    }

    /// <inheritdoc/>
    public virtual void Fatal(object? message)
    {
        if (IsEnabled(LogLevel.FATAL))
            Aquarium.Engine.Debug.Write(LogType.Error, Format(message, "FATAL"));
    }

    /// <inheritdoc/>
    public virtual void Fatal(object? message, Exception? exception)
    {
        if (IsEnabled(LogLevel.FATAL))
            Fatal(WithException(message, exception));
    }

    /// <inheritdoc/>
    public virtual void FatalFormat(string format, params object?[] args)
    {
        if (IsEnabled(LogLevel.FATAL))
            Fatal(ApplyFormat(format, args));
    }

    /// <summary>Builds one line: local time stamp, level word in brackets, logger name, " - ", the message's text.</summary>
    public virtual string Format(object? message, string level) =>
        string.Format(CultureInfo.InvariantCulture, LineFormat, DateTime.Now, level, _name, message);

    private static string WithException(object? message, Exception? exception) =>
        string.Format(CultureInfo.InvariantCulture, ExceptionFormat, message, exception);

    private static string ApplyFormat(string format, object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);
}
