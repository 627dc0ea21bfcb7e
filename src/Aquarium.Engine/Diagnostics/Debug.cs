using System.Diagnostics;
using System.Globalization;

namespace Aquarium.Engine;

/// <summary>Handles one console line: its text, the stack trace where it was written, and its severity.</summary>
public delegate void LogCallback(string condition, string stackTrace, LogType type);

/// <summary>The engine's console log.</summary>
/// <remarks>
/// Every line goes to <see cref="logMessageReceived"/> and then to the console: plain lines to
/// standard output, warnings, errors, assertions and exceptions to standard error behind their
/// severity in brackets ("[warning] ..."; not "warning: ...", which build tools that run the
/// program would take for their own warnings). Any thread may
/// write; the lock keeps lines whole and keeps the handlers' view in order. Handlers run on the
/// writing thread, under no lock of ours, and a handler that throws is removed from nothing: its
/// exception is reported on standard error and the line still reaches the console.
/// </remarks>
public static class Debug
{
    private static readonly object ConsoleLock = new();

    /// <summary>Raised for every line written, on the writing thread.</summary>
    public static event LogCallback? logMessageReceived;

    /// <summary>When false, lines still reach the handlers but not the console (tests keep their output quiet).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Writes a plain line.</summary>
    public static void Log(object? message) => Write(LogType.Log, ToText(message));

    /// <summary>Writes a plain line from a composite format.</summary>
    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, Format(format, args));

    /// <summary>Writes a warning.</summary>
    public static void LogWarning(object? message) => Write(LogType.Warning, ToText(message));

    /// <summary>Writes a warning from a composite format.</summary>
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogType.Warning, Format(format, args));

    /// <summary>Writes an error.</summary>
    public static void LogError(object? message) => Write(LogType.Error, ToText(message));

    /// <summary>Writes an error from a composite format.</summary>
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogType.Error, Format(format, args));

    /// <summary>Writes an assertion failure.</summary>
    public static void LogAssertion(object? message) => Write(LogType.Assert, ToText(message));

    /// <summary>Writes an assertion failure from a composite format.</summary>
    public static void LogAssertionFormat(string format, params object?[] args) => Write(LogType.Assert, Format(format, args));

    /// <summary>Writes a caught exception; the line is the exception's type and message, the trace its stack.</summary>
    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.ToString());
    }

    /// <summary>Writes a line of the given severity.</summary>
    public static void Write(LogType type, string message) => Write(type, message, null);

    private static void Write(LogType type, string message, string? stackTrace)
    {
        LogCallback? handlers = logMessageReceived;
        if (handlers != null)
        {
            // The trace is only worth its cost when somebody listens.
            stackTrace ??= new StackTrace(2, false).ToString();
            foreach (LogCallback handler in handlers.GetInvocationList().Cast<LogCallback>())
            {
                try
                {
                    handler(message, stackTrace, type);
                }
                catch (Exception e)
                {
                    lock (ConsoleLock)
                        Console.Error.WriteLine($"A console log handler failed: {e}");
                }
            }
        }

        if (!WriteToConsole)
            return;
        lock (ConsoleLock)
        {
            if (type == LogType.Log)
                Console.Out.WriteLine(message);
            else
                Console.Error.WriteLine($"[{SeverityWord(type)}] {message}");
        }
    }

    private static string SeverityWord(LogType type) => type switch
    {
        LogType.Warning => "warning",
        LogType.Error => "error",
        LogType.Assert => "assertion",
        LogType.Exception => "exception",
        _ => "log",
    };

    private static string ToText(object? message) => message?.ToString() ?? "Null";

    private static string Format(string format, object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
