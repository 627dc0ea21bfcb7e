using System.Text.Json;
using Aquarium.Engine;
using QXFramework.Utilities;

namespace QXFramework.Game;

/// <summary>The desktop crash-report service: writes each report as one JSON file in the persistent data directory.</summary>
/// <remarks>
/// <para>A report is the object <c>{"reason","trace","category","time","userId","count","lastTime"}</c> in the file
/// "<see cref="DIRECTORY_NAME"/>/yyyyMMdd-HHmmss-fff-id.json" under <see cref="Application.persistentDataPath"/>;
/// the times are UTC in ISO 8601 form. Files go through a temporary file, so a report is whole or absent.</para>
/// <para>The same error again (same category, reason and trace, an error in every frame's Update say) is not a new
/// file: its report's <c>count</c> and <c>lastTime</c> grow (a trace that lacks some of the other's managed frames, as
/// when the runtime recompiles a method with its callees inlined, is the same trace), written at most once per <see cref="CountWriteInterval"/>
/// (a repeat waits for a timer). The folder keeps at most <see cref="FolderSizeLimit"/> bytes of reports; a new report
/// removes the least recently written ones beyond it.</para>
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

    /// <summary>The <see cref="FolderSizeLimit"/> of a new service: 4 MB.</summary>
    public const long DEFAULT_FOLDER_SIZE_LIMIT = 4 * 1024 * 1024;

    /// <summary>The longest a repeat's count waits before it is written.</summary>
    public static readonly TimeSpan CountWriteInterval = TimeSpan.FromSeconds(1);

    /// <summary>How many different errors the service remembers to count their repeats; the least recent is forgotten first.</summary>
    private const int RememberedErrors = 256;

    private readonly object syncLock = new();

    /// <summary>The reports written by this service, by their error's key (category, reason and trace); under <see cref="syncLock"/>.</summary>
    private readonly Dictionary<string, WrittenReport> written = new(StringComparer.Ordinal);

    /// <summary>Writes the counts that repeats left waiting; made on the first such repeat.</summary>
    private Timer? countWriter;
    private bool handlerOn;
    private volatile string? userId;

    /// <summary>The most bytes the report folder keeps; a new report removes the least recently written reports beyond it.</summary>
    public long FolderSizeLimit { get; set; } = DEFAULT_FOLDER_SIZE_LIMIT;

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

    /// <summary>Reports an error and returns its report's file: a new one, or the file of the same error reported before, whose count grows.</summary>
    public string Report(string? reason, string? trace, string category)
    {
        DateTime now = DateTime.UtcNow;
        reason ??= "";
        trace ??= "";
        string key = $"{category}\n{reason}\n{trace}";
        lock (syncLock)
        {
            if (!written.TryGetValue(key, out WrittenReport? report))
            {
                report = written.Values.FirstOrDefault(other =>
                    other.Category == category && other.Reason == reason && SameTraceUpToInlining(other.Trace, trace));
                if (report != null)
                    written.Add(key, report);
            }
            if (report != null)
            {
                report.Count++;
                report.LastTime = now;
                if (now - report.WrittenAt >= CountWriteInterval)
                    Write(report, now);
                else
                    WriteLater(report);
                return report.Path;
            }
            report = new WrittenReport(Path.Combine(ReportDirectory, $"{now:yyyyMMdd-HHmmss-fff}-{Guid.NewGuid():N}.json"),
                reason, trace, category, now, userId);
            Forget(RememberedErrors - 1);
            written.Add(key, report);
            Write(report, now);
            KeepFolderWithinLimit(report.Path);
            return report.Path;
        }
    }

    /// <summary>Whether two traces are alike but for managed frames ("   at ...") missing from one of them: their other
    /// lines equal, and the frames of one found in the other, in order.</summary>
    private static bool SameTraceUpToInlining(string a, string b)
    {
        static bool IsFrame(string line) => line.StartsWith("   at ", StringComparison.Ordinal);
        string[] linesA = a.Split('\n'), linesB = b.Split('\n');
        if (!linesA.Where(line => !IsFrame(line)).SequenceEqual(linesB.Where(line => !IsFrame(line))))
            return false;
        string[] framesA = linesA.Where(IsFrame).ToArray(), framesB = linesB.Where(IsFrame).ToArray();
        return framesA.Length <= framesB.Length ? IsInOrderWithin(framesA, framesB) : IsInOrderWithin(framesB, framesA);
    }

    private static bool IsInOrderWithin(string[] part, string[] whole)
    {
        int next = 0;
        foreach (string line in whole)
        {
            if (next < part.Length && line == part[next])
                next++;
        }
        return next == part.Length;
    }

    private static void Write(WrittenReport report, DateTime now)
    {
        report.WrittenAt = now;
        report.IsWaiting = false;
        SafeFile.WriteAllBytes(report.Path, JsonSerializer.SerializeToUtf8Bytes(new CrashReport
        {
            reason = report.Reason,
            trace = report.Trace,
            category = report.Category,
            time = report.Time.ToString("o"),
            userId = report.UserId,
            count = report.Count,
            lastTime = report.LastTime.ToString("o"),
        }));
    }

    /// <summary>Leaves a repeat's count for the timer, which writes every waiting count one interval from now.</summary>
    private void WriteLater(WrittenReport report)
    {
        if (report.IsWaiting)
            return;
        report.IsWaiting = true;
        countWriter ??= new Timer(_ => WriteWaitingCounts());
        countWriter.Change(CountWriteInterval, Timeout.InfiniteTimeSpan);
    }

    private void WriteWaitingCounts()
    {
        lock (syncLock)
        {
            foreach (WrittenReport report in written.Values)
            {
                if (!report.IsWaiting)
                    continue;
                try
                {
                    Write(report, DateTime.UtcNow);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    report.IsWaiting = false;
                    Console.Error.WriteLine($"The count of a crash report could not be written to {report.Path}: {e.Message}");
                }
            }
        }
    }

    /// <summary>Forgets the least recently reported errors until at most <paramref name="count"/> remain.</summary>
    private void Forget(int count)
    {
        while (written.Count > count)
        {
            KeyValuePair<string, WrittenReport> oldest = written.MinBy(entry => entry.Value.LastTime);
            written.Remove(oldest.Key);
        }
    }

    /// <summary>Removes the least recently written reports (never <paramref name="newest"/>) while the folder holds more than <see cref="FolderSizeLimit"/> bytes.</summary>
    private void KeepFolderWithinLimit(string newest)
    {
        FileInfo[] reports = new DirectoryInfo(ReportDirectory).GetFiles("*.json");
        long total = reports.Sum(file => file.Length);
        foreach (FileInfo file in reports.OrderBy(file => file.LastWriteTimeUtc).ThenBy(file => file.Name, StringComparer.Ordinal))
        {
            if (total <= FolderSizeLimit)
                return;
            if (file.FullName == Path.GetFullPath(newest))
                continue;
            total -= file.Length;
            file.Delete();
            // A repeat of a removed report's error starts a new report.
            foreach (var (key, report) in written.Where(entry => Path.GetFullPath(entry.Value.Path) == file.FullName).ToList())
                written.Remove(key);
        }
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
        public int count { get; init; }
        public string lastTime { get; init; } = "";
    }

    /// <summary>A report this service wrote, kept to count the repeats of its error.</summary>
    private sealed class WrittenReport(string path, string reason, string trace, string category, DateTime time, string? userId)
    {
        public string Path { get; } = path;
        public string Reason { get; } = reason;
        public string Trace { get; } = trace;
        public string Category { get; } = category;
        public DateTime Time { get; } = time;
        public string? UserId { get; } = userId;
        public int Count { get; set; } = 1;
        public DateTime LastTime { get; set; } = time;
        public DateTime WrittenAt { get; set; }
        public bool IsWaiting { get; set; }
    }
}
