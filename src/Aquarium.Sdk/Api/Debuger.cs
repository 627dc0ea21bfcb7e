using System.Globalization;
using Aquarium.Engine;

namespace QxSdk.Api;

/// <summary>The SDK module's own console log, silent until switched on.</summary>
/// <remarks>
/// Lines go to the engine's console log at the matching severity, and only while <see cref="Enable"/>
/// is on; scripts switch it. Any thread may write.
/// </remarks>
public static class Debuger
{
    /// <summary>Whether lines are written; off until set.</summary>
    public static bool Enable { get; set; }

    /// <summary>Writes a plain line.</summary>
    public static void Log(object? message)
    {
        if (Enable)
            Debug.Log(message);
    }

    /// <summary>Writes a plain line about <paramref name="context"/>.</summary>
    public static void Log(object? message, object? context) => Log(message);

    /// <summary>Writes a plain line wrapped in the console's colour tag.</summary>
    public static void Log(object? message, LogColor color)
    {
        if (Enable)
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "<color={0}>{1}</color>", color, message));
    }

    /// <summary>Writes a warning about <paramref name="context"/>.</summary>
    public static void LogWarning(object? message, object? context)
    {
        if (Enable)
            Debug.LogWarning(message);
    }

    /// <summary>Writes an error about <paramref name="context"/>.</summary>
    public static void LogError(object? message, object? context)
    {
        if (Enable)
            Debug.LogError(message);
    }

    /// <summary>Writes a caught exception raised by <paramref name="sender"/>.</summary>
    public static void LogException(Exception exception, object? sender)
    {
        if (Enable)
            Debug.LogException(exception);
    }

    /// <summary>Pauses the running game where a developer can look at it.</summary>
    /// <remarks>The engine has no editor to pause, so this stops in an attached debugger and does nothing without one.</remarks>
    public static void Break()
    {
        if (System.Diagnostics.Debugger.IsAttached)
            System.Diagnostics.Debugger.Break();
    }

    /// <summary>Clears nothing: the engine's console keeps every line.</summary>
    public static void Clear()
    {
    }
}
