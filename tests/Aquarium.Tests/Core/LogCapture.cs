using Aquarium.Engine;

namespace Aquarium.Tests.Core;

/// <summary>Records every console line written while it is alive, and keeps the console quiet.</summary>
/// <remarks>The console log is process-wide; this assembly runs its tests one at a time.</remarks>
public sealed class LogCapture : IDisposable
{
    private readonly bool _wasWritingToConsole;
    private readonly List<(string Message, LogType Type)> _lines = new();

    public LogCapture()
    {
        _wasWritingToConsole = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        Debug.logMessageReceived += OnLine;
    }

    /// <summary>A copy of the lines so far.</summary>
    public List<(string Message, LogType Type)> Lines
    {
        get
        {
            lock (_lines)
                return new List<(string Message, LogType Type)>(_lines);
        }
    }

    /// <summary>The lines of one severity that contain <paramref name="text"/>.</summary>
    public List<string> Find(LogType type, string text) =>
        Lines.Where(l => l.Type == type && l.Message.Contains(text, StringComparison.Ordinal)).Select(l => l.Message).ToList();

    private void OnLine(string message, string stackTrace, LogType type)
    {
        lock (_lines)
            _lines.Add((message, type));
    }

    public void Dispose()
    {
        Debug.logMessageReceived -= OnLine;
        Debug.WriteToConsole = _wasWritingToConsole;
    }
}
