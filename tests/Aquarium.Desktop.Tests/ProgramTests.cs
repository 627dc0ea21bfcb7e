namespace Aquarium.Desktop.Tests;

public sealed class ProgramTests
{
    [Theory]
    [InlineData(new string[0], "Tank", null, 0, false)]
    [InlineData(new[] { "--scene", "x.scene.json", "--frames", "5" }, "x.scene.json", null, 5, false)]
    [InlineData(new[] { "--screenshot", "a.png" }, "Tank", "a.png", 1, false)]
    [InlineData(new[] { "--headless", "--frames", "3" }, "Tank", null, 3, true)]
    public void TryParse_GoodOptions_AreRead(string[] args, string scene, string? screenshot, int frames, bool headless)
    {
        Assert.True(PlayOptions.TryParse(args, out PlayOptions options, out string error), error);

        Assert.Equal(scene, options.scene);
        Assert.Equal(screenshot, options.screenshotPath);
        Assert.Equal(frames, options.frames);
        Assert.Equal(headless, options.headless);
    }

    [Theory]
    [InlineData(new[] { "--frames" }, "needs a value")]
    [InlineData(new[] { "--frames", "-2" }, "whole number")]
    [InlineData(new[] { "--fly" }, "unknown option")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "needs a window")]
    [InlineData(new[] { "--shot", "sideways" }, "rest, feed, scare, below, closeup, list, drops")]
    public void TryParse_BadOptions_SayWhatIsWrong(string[] args, string expected)
    {
        Assert.False(PlayOptions.TryParse(args, out _, out string error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Play_WithoutADisplay_FailsWithAClearMessageInsteadOfCrashing()
    {
        var (code, output) = AquariumProcess.Run([], withDisplay: false);

        Assert.Equal(1, code);
        Assert.Contains("no display", output);
        Assert.Contains("--headless", output);
    }

    [Fact]
    public void Play_Headless_RunsTheDemoForTheFramesAsked()
    {
        var (code, output) = AquariumProcess.Run(["--scene", "Demo", "--headless", "--frames", "30"], withDisplay: false);

        Assert.True(code == 0, output);
    }

    [WindowFact]
    public void Play_WithScreenshot_SavesAPngOfTheWindowAndExits()
    {
        string path = Path.Combine(Path.GetTempPath(), $"aquarium-shot-{Guid.NewGuid():N}.png");
        try
        {
            var (code, output) = AquariumProcess.Run(["--scene", "Demo", "--screenshot", path, "--frames", "3"], withDisplay: true);

            Assert.True(code == 0, output);
            byte[] png = File.ReadAllBytes(path);
            Assert.True(png.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }));
            // Width and height are the first fields of the IHDR chunk, big-endian, at bytes 16 and 20.
            Assert.Equal(1280, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
            Assert.Equal(720, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
