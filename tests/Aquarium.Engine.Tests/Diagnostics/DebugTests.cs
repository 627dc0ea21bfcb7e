using Aquarium.Engine;
using Aquarium.Tests.Support;

namespace Aquarium.Engine.Tests.Diagnostics;

public class DebugTests
{
    [Theory]
    [InlineData(LogType.Log)]
    [InlineData(LogType.Warning)]
    [InlineData(LogType.Error)]
    [InlineData(LogType.Assert)]
    public void Write_AnySeverity_ReachesHandlerOnceWithItsSeverity(LogType type)
    {
        using var capture = new ConsoleLogCapture();
        Debug.Write(type, "hello");
        var line = Assert.Single(capture.Lines);
        Assert.Equal(("hello", type), (line.Message, line.Type));
    }

    [Fact]
    public void LogFormat_IndexedPlaceholdersWithFormats_AreApplied()
    {
        using var capture = new ConsoleLogCapture();
        Debug.LogFormat("{1} then {0:F2}", 1.5, "a");
        Assert.Equal("a then 1.50", Assert.Single(capture.Lines).Message);
    }

    [Fact]
    public void LogException_CarriesTypeMessageAndTrace()
    {
        using var capture = new ConsoleLogCapture();
        Exception caught;
        try { throw new InvalidOperationException("broken"); } catch (Exception e) { caught = e; }
        Debug.LogException(caught);
        var line = Assert.Single(capture.Lines);
        Assert.Equal("InvalidOperationException: broken", line.Message);
        Assert.Equal(LogType.Exception, line.Type);
        Assert.Contains(nameof(LogException_CarriesTypeMessageAndTrace), line.StackTrace);
    }

    [Fact]
    public void Write_HandlerThrows_OtherHandlersStillRun()
    {
        using var capture = new ConsoleLogCapture();
        LogCallback failing = (_, _, _) => throw new InvalidOperationException("handler bug");
        Debug.logMessageReceived += failing;
        try
        {
            Debug.Log("still delivered");
        }
        finally
        {
            Debug.logMessageReceived -= failing;
        }
        Assert.Equal("still delivered", Assert.Single(capture.Lines).Message);
    }
}
