using Aquarium.Engine;

namespace Aquarium.Tests.Support;

/// <summary>Records every console line written while it is alive, and keeps the console quiet.</summary>
/// <remarks>The console log is process-wide; the test assemblies that use this run their tests one at a time, so captures never overlap.</remarks>
public sealed class ConsoleLogCapture : IDisposable
{
    private readonly bool _wasWritingToConsole;

    public ConsoleLogCapture()
    {
        _wasWritingToConsole = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        Debug.logMessageReceived += OnLine;
    }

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
        lock (Lines)
            Lines.Add((message, stackTrace, type));
    }

    public void Dispose()
    {
        Debug.logMessageReceived -= OnLine;
        Debug.WriteToConsole = _wasWritingToConsole;
    }
}
