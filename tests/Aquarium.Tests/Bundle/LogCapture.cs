using Aquarium.Engine;

namespace Aquarium.Tests.Bundle;

/// <summary>Records every engine console line written while it is alive, and keeps the console quiet.</summary>
/// <remarks>The assembly runs its tests one at a time, so captures never see each other's lines.</remarks>
public sealed class LogCapture : IDisposable
{
    private readonly bool _wasWritingToConsole;

    public LogCapture()
    {
        _wasWritingToConsole = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        Debug.logMessageReceived += OnLine;
    }

    public List<(string Message, LogType Type)> Lines { get; } = new();

    public int Count(string message) => Lines.Count(l => l.Message == message);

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
