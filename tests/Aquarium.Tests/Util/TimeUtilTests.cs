using QXFramework.Utilities;

namespace Aquarium.Tests.Util;

public class TimeUtilTests
{
    [Fact]
    public void RelativeTime_UnixEpochAndOneSecondLater_ZeroAndOneThousand()
    {
        long epoch = TimeUtil.DateTime(1970, 1, 1, 0, 0, 0, 0);

        Assert.Equal(0, TimeUtil.RelativeTime(epoch));
        Assert.Equal(1000, TimeUtil.RelativeTime(TimeUtil.DateTime(1970, 1, 1, 0, 0, 1, 0)));
        Assert.Equal(-1.5, TimeUtil.RelativeTime(epoch - 15_000));
    }

    [Fact]
    public void DateTime_CalendarFields_TicksWithoutTimeZoneConversion()
    {
        Assert.Equal(new DateTime(2024, 2, 29, 23, 59, 58, 999, DateTimeKind.Unspecified).Ticks,
            TimeUtil.DateTime(2024, 2, 29, 23, 59, 58, 999));
        Assert.Equal(0, TimeUtil.DateTime(1, 1, 1, 0, 0, 0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeUtil.DateTime(2023, 2, 29, 0, 0, 0, 0));
    }

    [Theory]
    [InlineData(0L, 10_000L, 1.0)]
    [InlineData(10_000L, 0L, -1.0)]
    [InlineData(0L, 1L, 0.0001)]
    // Spans beyond the whole milliseconds a tick count holds are clamped to them.
    [InlineData(0L, long.MaxValue, 922337203685477.0)]
    [InlineData(0L, long.MinValue, -922337203685477.0)]
    public void TimeSpanInMilliseconds_TickPairs_DifferenceInMillisecondsClamped(long ticks1, long ticks2, double expected)
    {
        Assert.Equal(expected, TimeUtil.TimeSpanInMilliseconds(ticks1, ticks2), 9);
    }

    [Fact]
    public void CurrentTime_IsUtc()
    {
        long before = DateTime.UtcNow.Ticks;
        long now = TimeUtil.CurrentTime;
        long after = DateTime.UtcNow.Ticks;

        Assert.InRange(now, before, after);
        Assert.InRange(TimeUtil.RelativeTime(), TimeUtil.RelativeTime(before), TimeUtil.RelativeTime(DateTime.UtcNow.Ticks));
    }
}
