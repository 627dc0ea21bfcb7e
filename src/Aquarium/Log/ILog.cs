namespace QXFramework.Log;

/// <summary>A named, leveled logger: five levels, each with a plain, an exception and a composite-format form.</summary>
/// <remarks>Any thread may write through a logger. A message is any object; an absent one writes as empty text.</remarks>
public interface ILog
{
    /// <summary>Writes a diagnostic message.</summary>
    void Debug(object? message);

    /// <summary>Writes a diagnostic message followed by the exception's full text.</summary>
    void Debug(object? message, Exception? exception);

    /// <summary>Writes a diagnostic message built from a composite format.</summary>
    void DebugFormat(string format, params object?[] args);

    /// <summary>Writes a progress message.</summary>
    void Info(object? message);

    /// <summary>Writes a progress message followed by the exception's full text.</summary>
    void Info(object? message, Exception? exception);

    /// <summary>Writes a progress message built from a composite format.</summary>
    void InfoFormat(string format, params object?[] args);

    /// <summary>Writes a warning.</summary>
    void Warn(object? message);

    /// <summary>Writes a warning followed by the exception's full text.</summary>
    void Warn(object? message, Exception? exception);

    /// <summary>Writes a warning built from a composite format.</summary>
    void WarnFormat(string format, params object?[] args);

    /// <summary>Writes an error.</summary>
    void Error(object? message);

    /// <summary>Writes an error followed by the exception's full text.</summary>
    void Error(object? message, Exception? exception);

    /// <summary>Writes an error built from a composite format.</summary>
    void ErrorFormat(string format, params object?[] args);

    /// <summary>Writes a fatal error.</summary>
    void Fatal(object? message);

    /// <summary>Writes a fatal error followed by the exception's full text.</summary>
    void Fatal(object? message, Exception? exception);

    /// <summary>Writes a fatal error built from a composite format.</summary>
    void FatalFormat(string format, params object?[] args);
}
