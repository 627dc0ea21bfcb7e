using Aquarium.Tests.Support;
using Aquarium.Engine;
using QxSdk.Api;

namespace Aquarium.Sdk.Tests.Api;

public sealed class DebugerTests : IDisposable
{
    private readonly ConsoleLogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        Debuger.Enable = false;
    }

    private static void WriteOneOfEach()
    {
        Debuger.Log("plain");
        Debuger.Log("about", new object());
        Debuger.Log("tinted", LogColor.yellow);
        Debuger.LogWarning("careful", null);
        Debuger.LogError("broken", null);
        Debuger.LogException(new InvalidOperationException("thrown"), null);
    }

    [Fact]
    public void Log_WhileDisabled_WritesNothing()
    {
        Debuger.Enable = false;
        WriteOneOfEach();
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Log_WhileEnabled_WritesEachAtItsSeverity()
    {
        Debuger.Enable = true;
        WriteOneOfEach();
        Assert.Equal(new[]
        {
            ("plain", LogType.Log),
            ("about", LogType.Log),
            ("<color=yellow>tinted</color>", LogType.Log),
            ("careful", LogType.Warning),
            ("broken", LogType.Error),
            ("InvalidOperationException: thrown", LogType.Exception),
        }, _log.Lines.Select(l => (l.Message, l.Type)));
    }

    [Theory]
    [InlineData(LogColor.red, "<color=red>m</color>")]
    [InlineData(LogColor.blue, "<color=blue>m</color>")]
    [InlineData(LogColor.green, "<color=green>m</color>")]
    [InlineData(LogColor.yellow, "<color=yellow>m</color>")]
    public void Log_WithColor_WrapsInColorTag(LogColor color, string expected)
    {
        Debuger.Enable = true;
        Debuger.Log("m", color);
        Assert.Equal(new[] { expected }, _log.Messages);
    }
}
