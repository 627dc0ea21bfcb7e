using Aquarium.Engine;

namespace Aquarium.Tests.Avoidance;

/// <summary>Records every console line written while it is alive, and keeps the console quiet.</summary>
/// <remarks>The log is process-wide; this assembly runs its tests one at a time, so captures never overlap.</remarks>
public sealed class ConsoleLogCapture : IDisposable
{
    private readonly bool _wasWritingToConsole;

    public ConsoleLogCapture()
    {
        _wasWritingToConsole = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        Debug.logMessageReceived += OnLine;
    }

    public List<(string Message, LogType Type)> Lines { get; } = new();

    private void OnLine(string message, string stackTrace, LogType type)
    {
        lock (Lines)
            Lines.Add((message, type));
    }

    public void Dispose()
    {
        Debug.logMessageReceived -= OnLine;
        Debug.WriteToConsole = _wasWritingToConsole;
    }
}
