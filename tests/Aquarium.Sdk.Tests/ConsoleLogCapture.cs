using Aquarium.Engine;

namespace Aquarium.Sdk.Tests;

/// <summary>Records every console line written while it is alive, and keeps the console quiet.</summary>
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

    public string[] Messages => Lines.Select(l => l.Message).ToArray();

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
