using System.Text.Json;
using Aquarium.Engine;
using QXFramework.Utilities;

namespace QXFramework.Game;

/// <summary>The desktop crash-report service: writes each report as one JSON file in the persistent data directory.</summary>
/// <remarks>
/// <para>A report is the object <c>{"reason","trace","category","time","userId"}</c> in the file
/// "<see cref="DIRECTORY_NAME"/>/yyyyMMdd-HHmmss-fff-id.json" under <see cref="Application.persistentDataPath"/>;
/// the time is UTC in ISO 8601 form. Files go through a temporary file, so a report is whole or absent.</para>
/// <para>The unhandled-error handler, once switched on, reports every error that escapes to the runtime and
/// every exception the engine logs (a hook that raised), in <see cref="CATEGORY_CSHARP"/>.</para>
/// <para>Threads: any thread may report; the handler runs on the thread where the error arose.</para>
/// </remarks>
public sealed class CrashReportService
{
    /// <summary>The folder of the reports under the persistent data directory.</summary>
    public const string DIRECTORY_NAME = "crash-reports";

    /// <summary>Category of native errors that nothing handled.</summary>
    public const string CATEGORY_CSHARP = "csharp";

    /// <summary>Category of Lua script errors.</summary>
    public const string CATEGORY_LUA = "lua";

    /// <summary>Category of script errors of another language.</summary>
    public const string CATEGORY_SCRIPT = "script";

    private readonly object syncLock = new();
    private bool handlerOn;
    private volatile string? userId;

    /// <summary>The folder the reports go to now.</summary>
    public static string ReportDirectory => Path.Combine(Application.persistentDataPath, DIRECTORY_NAME);

    /// <summary>Whether the unhandled-error handler is on.</summary>
    public bool IsHandlerOn => handlerOn;

    /// <summary>Switches on the handler of unhandled errors; a second call does nothing.</summary>
    public void EnableUnhandledErrorHandler()
    {
        lock (syncLock)
        {
            if (handlerOn)
                return;
            handlerOn = true;
        }
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        Debug.logMessageReceived += OnLogMessage;
    }

    /// <summary>Switches the handler off again.</summary>
    public void DisableUnhandledErrorHandler()
    {
        lock (syncLock)
        {
            if (!handlerOn)
                return;
            handlerOn = false;
        }
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        Debug.logMessageReceived -= OnLogMessage;
    }

    /// <summary>The user's identifier, written into every later report; null for none.</summary>
    public void SetUserId(string? id) => userId = id;

    /// <summary>Writes one report and returns its file.</summary>
    public string Report(string? reason, string? trace, string category)
    {
        DateTime time = DateTime.UtcNow;
        string path = Path.Combine(ReportDirectory, $"{time:yyyyMMdd-HHmmss-fff}-{Guid.NewGuid():N}.json");
        byte[] json = JsonSerializer.SerializeToUtf8Bytes(new CrashReport
        {
            reason = reason ?? "",
            trace = trace ?? "",
            category = category,
            time = time.ToString("o"),
            userId = userId,
        });
        SafeFile.WriteAllBytes(path, json);
        return path;
    }

    private void OnUnhandledException(object sender, UnhandledExceptionEventArgs e)
    {
        var exception = e.ExceptionObject as Exception;
        TryReport(exception?.GetType().Name + ": " + exception?.Message, exception?.ToString());
    }

    private void OnLogMessage(string condition, string stackTrace, LogType type)
    {
        if (type == LogType.Exception)
            TryReport(condition, stackTrace);
    }

    // A report that cannot be written must not raise a second error where the first one is being handled.
    private void TryReport(string? reason, string? trace)
    {
        try
        {
            Report(reason, trace, CATEGORY_CSHARP);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"A crash report could not be written to {ReportDirectory}: {e.Message}");
        }
    }

    /// <summary>One report as it is written.</summary>
    private sealed class CrashReport
    {
        public string reason { get; init; } = "";
        public string trace { get; init; } = "";
        public string category { get; init; } = "";
        public string time { get; init; } = "";
        public string? userId { get; init; }
    }
}
