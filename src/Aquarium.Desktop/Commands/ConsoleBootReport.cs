using System.Globalization;
using QXFramework.Bundle.Downloader;
using QXFramework.Game;

namespace Aquarium.Desktop.Commands;

/// <summary>Shows the boot's content update in the console and remembers how the boot went, for the exit code.</summary>
/// <remarks>
/// While bundles arrive it shows a bar with the percentage, bytes, speed, time left and retries: redrawn in
/// place on a terminal, else as a line a second (each retry notice is a warning of the log). The update ends with one
/// summary line: bundles fetched, bytes, time and the version in force, or the failure and the version that
/// stays. Main thread only (the boot calls it from the loop).
/// </remarks>
internal sealed class ConsoleBootReport : IBootObserver
{
    /// <summary>The exit code of an update that failed.</summary>
    public const int UpdateFailedExitCode = 3;

    /// <summary>The exit code of a boot that could not start the scripts.</summary>
    public const int BootFailedExitCode = 1;

    private const int BarWidth = 24;

    private readonly TextWriter output;
    private readonly bool redraw;
    private readonly Func<double> clockSeconds;
    private double lastLine = double.NegativeInfinity;
    private UpdateStage? lastStage;
    private bool barShown;

    /// <summary>A report on <paramref name="output"/>, redrawing its bar in place when <paramref name="redraw"/> (a terminal); <paramref name="clockSeconds"/> paces the lines.</summary>
    public ConsoleBootReport(TextWriter output, bool redraw, Func<double> clockSeconds)
    {
        this.output = output;
        this.redraw = redraw;
        this.clockSeconds = clockSeconds;
    }

    /// <summary>Whether the update has ended (well or not) at least once.</summary>
    public bool UpdateEnded { get; private set; }

    /// <summary>Whether the latest update failed.</summary>
    public bool UpdateFailed { get; private set; }

    /// <summary>Whether the boot could not start the scripts.</summary>
    public bool BootFailed { get; private set; }

    /// <summary>The exit code for a run that would otherwise end with <paramref name="code"/>.</summary>
    public int ExitCode(int code) => BootFailed ? BootFailedExitCode : UpdateFailed ? UpdateFailedExitCode : code;

    /// <inheritdoc/>
    void IBootObserver.UpdateProgressed(UpdateProgress progress)
    {
        if (progress.Stage != lastStage)
        {
            lastStage = progress.Stage;
            WriteLine(progress.Stage == UpdateStage.Checking ? "update: checking the content server" : $"update: downloading {Bundles(progress.Download.TotalCount)} ({ByteSize.Format(progress.Download.TotalSize)})");
        }
        if (progress.Stage != UpdateStage.Downloading || progress.Download.TotalSize <= 0)
            return;
        double now = clockSeconds();
        bool finished = progress.Download.CompletedSize >= progress.Download.TotalSize;
        if (!finished && now - lastLine < (redraw ? 0.1 : 1))
            return;
        lastLine = now;
        string bar = Bar(progress);
        if (redraw)
        {
            output.Write("\r" + bar.PadRight(100));
            barShown = true;
        }
        else
            output.WriteLine(bar);
    }

    /// <inheritdoc/>
    void IBootObserver.UpdateEnded(UpdateSummary? summary, string? failure, string? versionInForce)
    {
        UpdateEnded = true;
        UpdateFailed = summary == null;
        lastStage = null;
        WriteLine(summary == null
            ? $"update failed: {failure?.TrimEnd('.')}; {(versionInForce == null ? "the device has no content yet" : $"content {versionInForce} stays in force")}."
            : string.Format(CultureInfo.InvariantCulture, "update done: {0} fetched ({1}) in {2:0.00} s, {3} {4}; content {5} is in force.",
                Bundles(summary.FetchedCount), ByteSize.Format(summary.FetchedBytes), summary.Seconds, summary.Retries, summary.Retries == 1 ? "retry" : "retries", versionInForce));
    }

    private static string Bundles(int count) => count == 1 ? "1 bundle" : $"{count} bundles";

    /// <inheritdoc/>
    void IBootObserver.BootFailed(string message)
    {
        BootFailed = true;
        WriteLine("boot failed: " + message);
    }

    /// <summary>The progress line: "[#####.....]  48%  1.2 MB/2.5 MB  640.0 KB/s  2 s left  1 retry".</summary>
    internal static string Bar(UpdateProgress progress)
    {
        Progress download = progress.Download;
        float fraction = Math.Clamp(download.Value, 0f, 1f);
        int filled = (int)(fraction * BarWidth);
        float speed = download.GetSpeed(UNIT.BYTE);
        string left = speed > 0 ? FormatSeconds((download.TotalSize - download.CompletedSize) / speed) + " left" : "-- left";
        string retries = progress.Retries == 0 ? "" : $"  {progress.Retries} {(progress.Retries == 1 ? "retry" : "retries")}";
        return string.Format(CultureInfo.InvariantCulture, "[{0}{1}] {2,3}%  {3}/{4}  {5}/s  {6}{7}",
            new string('#', filled), new string('.', BarWidth - filled), (int)(fraction * 100),
            ByteSize.Format(download.CompletedSize), ByteSize.Format(download.TotalSize), ByteSize.Format(speed), left, retries);
    }

    private static string FormatSeconds(double seconds) =>
        seconds < 60 ? $"{Math.Ceiling(seconds):0} s" : $"{(int)(seconds / 60)} min {(int)(seconds % 60)} s";

    // A line of its own, after the bar when one is drawn in place.
    private void WriteLine(string line)
    {
        if (barShown)
        {
            output.WriteLine();
            barShown = false;
        }
        output.WriteLine(line);
    }
}
