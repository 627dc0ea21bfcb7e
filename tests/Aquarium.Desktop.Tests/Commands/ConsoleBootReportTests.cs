using Aquarium.Desktop.Commands;
using QXFramework.Bundle;
using QXFramework.Bundle.Downloader;
using QXFramework.Game;

namespace Aquarium.Desktop.Tests.Commands;

public sealed class ConsoleBootReportTests
{
    private readonly StringWriter output = new();
    private double now;

    private ConsoleBootReport Report() => new(output, redraw: false, () => now);

    [Fact]
    public void UpdateProgressed_Downloading_WritesABarLineAtMostOnceASecond()
    {
        IBootObserver report = Report();
        var progress = new UpdateProgress { Stage = UpdateStage.Downloading };
        progress.Download.TotalCount = 4;
        progress.Download.TotalSize = 4 << 20;

        for (int step = 1; step <= 20; step++)
        {
            now = step * 0.25;
            progress.Download.CompletedSize = step * (4 << 20) / 20;
            report.UpdateProgressed(progress);
        }

        string[] lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("update: downloading 4 bundles (4.0 MB)", lines[0]);
        Assert.InRange(lines.Length - 1, 5, 6);
        Assert.Equal("[########################] 100%  4.0 MB/4.0 MB  ", lines[^1][..48]);
    }

    [Theory]
    [InlineData(1, "update: downloading 1 bundle (1.0 MB)")]
    [InlineData(3, "update: downloading 3 bundles (1.0 MB)")]
    public void UpdateProgressed_DownloadStarts_NamesHowManyBundlesAndBytes(int count, string line)
    {
        IBootObserver report = Report();
        var progress = new UpdateProgress { Stage = UpdateStage.Downloading };
        progress.Download.TotalCount = count;
        progress.Download.TotalSize = 1 << 20;

        report.UpdateProgressed(progress);

        Assert.Equal(line, output.ToString().Split(Environment.NewLine)[0]);
    }

    [Theory]
    [InlineData(0, 0, "[........................]   0%  0 bytes/2.0 MB  0 bytes/s  -- left")]
    [InlineData(1 << 20, 1, "[############............]  50%  1.0 MB/2.0 MB  ")]
    public void Bar_Progress_ShowsFillPercentBytesSpeedTimeLeftAndRetries(long completed, int retries, string start)
    {
        var progress = new UpdateProgress { Retries = retries };
        progress.Download.TotalSize = 2 << 20;
        progress.Download.CompletedSize = completed;

        string bar = ConsoleBootReport.Bar(progress);

        Assert.StartsWith(start, bar);
        Assert.Equal(retries == 1, bar.EndsWith("  1 retry", StringComparison.Ordinal));
    }

    [Fact]
    public void UpdateEnded_SuccessThenFailure_WritesSummaryLinesAndChoosesTheExitCode()
    {
        ConsoleBootReport report = Report();
        IBootObserver observer = report;

        observer.UpdateEnded(new UpdateSummary(new BundleManifest(null, "0.2", null), 2, 3 << 20, 1.25, 1), null, "0.2");
        Assert.Equal(0, report.ExitCode(0));
        observer.UpdateEnded(null, "The server answered 404.", "0.1");
        observer.UpdateEnded(new UpdateSummary(new BundleManifest(null, "0.3", null), 1, 1 << 20, 0.5, 0), null, "0.3");

        string[] lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("update done: 2 bundles fetched (3.0 MB) in 1.25 s, 1 retry; content 0.2 is in force.", lines[0]);
        Assert.Equal("update failed: The server answered 404; content 0.1 stays in force.", lines[1]);
        Assert.Equal("update done: 1 bundle fetched (1.0 MB) in 0.50 s, 0 retries; content 0.3 is in force.", lines[2]);
        observer.UpdateEnded(null, "The server answered 404.", "0.3");
        Assert.Equal(ConsoleBootReport.UpdateFailedExitCode, report.ExitCode(0));
        observer.BootFailed("can't load bundle:res/luapack");
        Assert.Equal(ConsoleBootReport.BootFailedExitCode, report.ExitCode(0));
    }
}
