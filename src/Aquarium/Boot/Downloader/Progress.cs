namespace QXFramework.Bundle.Downloader;

/// <summary>The progress of a download: sizes in bytes, bundle counts, and the speed in bytes per second.</summary>
/// <remarks>
/// The speed is measured against a reference sample between one and two seconds old: whenever
/// <see cref="CompletedSize"/> is set and a second has passed since the latest sample, the latest sample
/// becomes the reference and a new latest sample is taken. Times are in milliseconds of UTC time.
/// </remarks>
public class Progress
{
    private const long SampleMillis = 1000;

    private readonly Func<long> clock;

    /// <summary>Bytes to be had in all.</summary>
    protected long totalSize;

    /// <summary>Bytes had so far.</summary>
    protected long completedSize;

    /// <summary>Number of bundles in all.</summary>
    protected int totalCount;

    /// <summary>Number of bundles done.</summary>
    protected int completedCount;

    /// <summary>Bytes per second against the reference sample.</summary>
    protected float speed;

    /// <summary>Time of the latest speed sample.</summary>
    protected long lastTime;

    /// <summary><see cref="completedSize"/> at <see cref="lastTime"/>.</summary>
    protected long lastValue;

    /// <summary>Time of the sample before the latest: the reference of the speed.</summary>
    protected long lastTime2;

    /// <summary><see cref="completedSize"/> at <see cref="lastTime2"/>.</summary>
    protected long lastValue2;

    /// <summary>A progress with nothing to have and nothing had.</summary>
    public Progress() : this(0, 0)
    {
    }

    /// <summary>A progress of <paramref name="completedSize"/> bytes out of <paramref name="totalSize"/>.</summary>
    public Progress(long totalSize, long completedSize) : this(totalSize, completedSize, UtcNowMillis)
    {
    }

    /// <summary>A progress that reads the time in milliseconds from <paramref name="clock"/>.</summary>
    internal Progress(long totalSize, long completedSize, Func<long> clock)
    {
        this.clock = clock;
        this.totalSize = totalSize;
        this.completedSize = completedSize;
        lastTime = lastTime2 = clock();
        lastValue = lastValue2 = completedSize;
    }

    /// <summary>Bytes to be had in all.</summary>
    public long TotalSize
    {
        get => totalSize;
        set => totalSize = value;
    }

    /// <summary>Bytes had so far; setting it updates the speed.</summary>
    public long CompletedSize
    {
        get => completedSize;
        set
        {
            completedSize = value;
            UpdateSpeed();
        }
    }

    /// <summary>Number of bundles in all.</summary>
    public int TotalCount
    {
        get => totalCount;
        set => totalCount = value;
    }

    /// <summary>Number of bundles done.</summary>
    public int CompletedCount
    {
        get => completedCount;
        set => completedCount = value;
    }

    /// <summary>The completed fraction, 0 to 1; 0 while the total size is not known.</summary>
    public virtual float Value => totalSize > 0 ? (float)completedSize / totalSize : 0f;

    /// <summary>The total size in <paramref name="unit"/>.</summary>
    public virtual float GetTotalSize(UNIT unit) => Convert(totalSize, unit);

    /// <summary>The completed size in <paramref name="unit"/>.</summary>
    public virtual float GetCompletedSize(UNIT unit) => Convert(completedSize, unit);

    /// <summary>The speed in <paramref name="unit"/> per second.</summary>
    public virtual float GetSpeed(UNIT unit) => Convert(speed, unit);

    /// <summary>The current UTC time in milliseconds.</summary>
    internal static long UtcNowMillis() => DateTime.UtcNow.Ticks / 10000;

    private void UpdateSpeed()
    {
        long now = clock();
        if (now - lastTime >= SampleMillis)
        {
            lastTime2 = lastTime;
            lastValue2 = lastValue;
            lastTime = now;
            lastValue = completedSize;
        }
        long elapsedMillis = now - lastTime2;
        // Right after construction no time has passed, and no speed can be measured yet.
        speed = elapsedMillis > 0 ? (completedSize - lastValue2) / (elapsedMillis / 1000f) : 0f;
    }

    private static float Convert(double bytes, UNIT unit) => unit switch
    {
        UNIT.KB => (float)(bytes / (1 << 10)),
        UNIT.MB => (float)(bytes / (1 << 20)),
        UNIT.GB => (float)(bytes / (1 << 30)),
        _ => (float)bytes,
    };
}
