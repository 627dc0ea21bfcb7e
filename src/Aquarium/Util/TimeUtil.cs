namespace QXFramework.Utilities;

/// <summary>Time stamps as 64-bit ticks (100 ns since 0001-01-01 00:00) and millisecond spans between them.</summary>
public static class TimeUtil
{
    // The largest span a tick count can express, in whole milliseconds; results are clamped to it.
    private const double MaxMilliseconds = 922337203685477;

    private static readonly long UnixEpochTicks = System.DateTime.UnixEpoch.Ticks;

    /// <summary>Ticks of the current UTC time.</summary>
    public static long CurrentTime => System.DateTime.UtcNow.Ticks;

    /// <summary>Ticks of the given calendar time, taken as it stands (no time-zone conversion).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A field is outside its calendar range.</exception>
    public static long DateTime(int year, int month, int day, int hour, int minute, int second, int millisecond) =>
        new System.DateTime(year, month, day, hour, minute, second, millisecond).Ticks;

    /// <summary>Milliseconds from <paramref name="ticks1"/> to <paramref name="ticks2"/> (negative when the second is earlier).</summary>
    public static double TimeSpanInMilliseconds(long ticks1, long ticks2) =>
        Math.Clamp((ticks2 - ticks1) * 0.0001, -MaxMilliseconds, MaxMilliseconds);

    /// <summary>Milliseconds from 1970-01-01 00:00:00 to the current UTC time.</summary>
    public static double RelativeTime() => RelativeTime(CurrentTime);

    /// <summary>Milliseconds from 1970-01-01 00:00:00 to <paramref name="ticks"/>.</summary>
    public static double RelativeTime(long ticks) => TimeSpanInMilliseconds(UnixEpochTicks, ticks);
}
