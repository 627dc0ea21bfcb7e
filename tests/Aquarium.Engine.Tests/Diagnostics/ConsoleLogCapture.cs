using Aquarium.Engine;

namespace Aquarium.Engine.Tests.Diagnostics;

/// <summary>Tests that listen to the process-wide console log run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleLogCollection
{
    public const string Name = "console log";
}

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
