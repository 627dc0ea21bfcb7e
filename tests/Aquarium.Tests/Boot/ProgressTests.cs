using QXFramework.Bundle.Downloader;

namespace Aquarium.Tests.Boot;

public sealed class ProgressTests
{
    [Fact]
    public void Value_TotalSizeZero_IsZero()
    {
        Assert.Equal(0f, new Progress { CompletedSize = 100 }.Value);
        Assert.Equal(0.25f, new Progress(400, 100).Value);
    }

    [Theory]
    [InlineData(UNIT.BYTE, 2048f)]
    [InlineData(UNIT.KB, 2f)]
    [InlineData(UNIT.MB, 2f / 1024)]
    [InlineData(UNIT.GB, 2f / 1024 / 1024)]
    public void GetTotalSize_Unit_ConvertsBinary(UNIT unit, float expected)
    {
        Assert.Equal(expected, new Progress(2048, 0).GetTotalSize(unit));
    }

    [Fact]
    public void CompletedSize_Set_MeasuresSpeedAgainstASampleOneToTwoSecondsOld()
    {
        long now = 10_000;
        var progress = new Progress(10_000, 0, () => now);

        now += 500;
        progress.CompletedSize = 1000;
        Assert.Equal(2000f, progress.GetSpeed(UNIT.BYTE)); // 1000 bytes in 0.5 s, against the first sample

        now += 500;
        progress.CompletedSize = 2000; // a second has passed: the first sample stays the reference, a new one is taken
        Assert.Equal(2000f, progress.GetSpeed(UNIT.BYTE));

        now += 1500;
        progress.CompletedSize = 2500; // the sample at 1 s becomes the reference
        Assert.Equal(500f / 1.5f, progress.GetSpeed(UNIT.BYTE), 3);
        Assert.Equal(500f / 1.5f / 1024, progress.GetSpeed(UNIT.KB), 5);
    }

    [Fact]
    public void CompletedSize_NoTimePassed_SpeedIsZero()
    {
        var progress = new Progress(100, 0, () => 5);
        progress.CompletedSize = 50;
        Assert.Equal(0f, progress.GetSpeed(UNIT.BYTE));
    }
}
