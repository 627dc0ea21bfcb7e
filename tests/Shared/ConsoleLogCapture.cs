using Aquarium.Engine;

namespace Aquarium.Tests.Support;

/// <summary>Records the console lines written while it is alive, and keeps the console quiet.</summary>
/// <remarks>
/// The console log is process-wide, and work left over from earlier tests (a finalizer releasing a bundle
/// handle, a transfer still winding down) may write to it at any moment. So a capture records only the lines
/// written on the thread that made it, unless it is made with <see cref="AllThreads"/> for a test whose lines
/// come from workers. The test assemblies that use this run their tests one at a time.
/// </remarks>
public sealed class ConsoleLogCapture : IDisposable
{
    private readonly bool _wasWritingToConsole;

    /// <summary>The thread whose lines are kept, or null for every thread.</summary>
    private readonly int? _threadId;

    /// <summary>Starts recording the lines of the calling thread.</summary>
    public ConsoleLogCapture() : this(Environment.CurrentManagedThreadId)
    {
    }

    private ConsoleLogCapture(int? threadId)
    {
        _threadId = threadId;
        _wasWritingToConsole = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        Debug.logMessageReceived += OnLine;
    }

    /// <summary>Starts recording the lines of every thread.</summary>
    public static ConsoleLogCapture AllThreads() => new(null);

    public List<(string Message, string StackTrace, LogType Type)> Lines { get; } = new();

    /// <summary>The text of every line so far, in order.</summary>
    public List<string> Messages
    {
        get
        {
            lock (Lines)
                return Lines.Select(line => line.Message).ToList();
        }
    }

    private void OnLine(string message, string stackTrace, LogType type)
    {
        if (_threadId is int id && id != Environment.CurrentManagedThreadId)
            return;
        lock (Lines)
            Lines.Add((message, stackTrace, type));
    }

    public void Dispose()
    {
        Debug.logMessageReceived -= OnLine;
        Debug.WriteToConsole = _wasWritingToConsole;
    }
}
