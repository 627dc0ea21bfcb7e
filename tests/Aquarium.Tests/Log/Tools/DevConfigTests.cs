using Aquarium.Engine;
using Aquarium.Tests.Support;
using Game;

namespace Aquarium.Tests.Log.Tools;

public sealed class DevConfigTests : IDisposable
{
    private readonly EngineLoop _loop = new();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "devconfig-" + Guid.NewGuid().ToString("N"));
    private readonly string _xmlFile;

    public DevConfigTests()
    {
        // The application's data directory is <root>/app, so "../static/dev/dev_config.xml" is <root>/static/dev/dev_config.xml.
        Directory.CreateDirectory(Path.Combine(_root, "app"));
        Directory.CreateDirectory(Path.Combine(_root, "static", "dev"));
        _xmlFile = Path.Combine(_root, "static", "dev", "dev_config.xml");
        Application.Configure(["--app-dir", Path.Combine(_root, "app"), "--platform", "LinuxPlayer"]);
        DevConfig.launchDebugVar = null;
    }

    public void Dispose()
    {
        DevConfig.launchDebugVar = null;
        Application.ResetSettings();
        Directory.Delete(_root, true);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("1", false)]
    public void getConfigBool_OnlyExactlyTrueIsTrue(string value, bool expected)
    {
        File.WriteAllText(_xmlFile, $"<root><lua><debug_enable>{value}</debug_enable></lua><show_debug>true</show_debug></root>");

        Assert.Equal(expected, DevConfig.Instance!.getConfigBool("lua/debug_enable"));
        Assert.Equal(value, DevConfig.Instance.getConfigString("lua/debug_enable"));
        Assert.Null(DevConfig.Instance.getConfigString("lua/missing"));
    }

    [Fact]
    public void getConfigString_FileChanged_IsReadAgainAndOnlyThen()
    {
        File.WriteAllText(_xmlFile, "<root><show_debug>false</show_debug></root>");
        using var log = new ConsoleLogCapture();
        DevConfig config = DevConfig.Instance!;
        for (int frame = 0; frame < 5; frame++) Assert.False(config.getConfigBool("show_debug"));
        Assert.Single(log.Messages, m => m == "DevConfig loadXml");

        File.WriteAllText(_xmlFile, "<root><show_debug>true</show_debug></root>");

        for (int frame = 0; frame < 5; frame++) Assert.True(config.getConfigBool("show_debug"));
        Assert.Equal(2, log.Messages.Count(m => m == "DevConfig loadXml"));
    }

    [Fact]
    public void getConfigBool_NoFile_IsFalseAndWarnsOnceUntilTheFileAppears()
    {
        using var log = new ConsoleLogCapture();
        DevConfig config = DevConfig.Instance!;

        Assert.False(config.getConfigBool("show_debug"));
        Assert.False(config.getConfigBool("show_debug"));
        Assert.Single(log.Lines, l => l.Type == LogType.Warning && l.Message == "file not found:" + Path.Combine(_root, "app") + "/../static/dev/dev_config.xml");

        File.WriteAllText(_xmlFile, "<root><show_debug>true</show_debug></root>");
        Assert.True(config.getConfigBool("show_debug"));
        Assert.Single(log.Lines, l => l.Type == LogType.Warning);
    }

    [Fact]
    public void getConfigString_MalformedFile_IsAbsentWithAWarning()
    {
        File.WriteAllText(_xmlFile, "<root><show_debug>true</root>");
        using var log = new ConsoleLogCapture();

        Assert.Null(DevConfig.Instance!.getConfigString("show_debug"));
        Assert.Contains(log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("not well-formed"));
    }

    [Fact]
    public void Create_DebugPackage_SwitchesOnTheFrameTimeDisplay()
    {
        DevConfig.launchDebugVar = "{\"isDebugPkg\":true,\"extStr\":\"x\"}";
        using var log = new ConsoleLogCapture();

        DevConfig config = DevConfig.Instance!;

        Assert.True(config.launchParm.isDebugPkg);
        Assert.Equal("x", config.launchParm.extStr);
        Assert.True(FPSDisplay.Instance!.drawEnable);
        Assert.Contains("intent str:{\"isDebugPkg\":true,\"extStr\":\"x\"}", log.Messages);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json")]
    public void Create_EmptyOrBadLaunchParameters_KeepTheDefaults(string? debugVar)
    {
        DevConfig.launchDebugVar = debugVar;

        DevConfig config = DevConfig.Instance!;

        Assert.False(config.launchParm.isDebugPkg);
        Assert.False(FPSDisplay.Instance!.drawEnable);
    }

    [Fact]
    public void FPSDisplay_SixtyFramesPerSecond_SettlesAtSixteenPointSevenMilliseconds()
    {
        FPSDisplay display = FPSDisplay.Instance!;
        for (int frame = 0; frame < 200; frame++) _loop.Step(1.0 / 60);

        Assert.Equal("16.7 ms (60 fps)", display.getLabelText());
        Assert.Equal(60f, display.getMinuteFps(), 1);
        display.resetMinuteFps();
        Assert.Equal(0f, display.getMinuteFps());
    }
}
