namespace Aquarium.Engine;

/// <summary>The frame clock: delta and total times, the fixed step and the time scale.</summary>
/// <remarks>
/// The loop sets these at the start of each frame. During the fixed ticks <see cref="deltaTime"/> is
/// <see cref="fixedDeltaTime"/> and <see cref="time"/> is <see cref="fixedTime"/>. Totals are kept in
/// doubles so long runs do not drift. Main thread only; reset when an <see cref="EngineLoop"/> is made.
/// </remarks>
public static class Time
{
    /// <summary>Times within this many seconds count as reached, so sums of float steps (10 × 0.1) hit their mark.</summary>
    internal const double Tolerance = 1e-6;

    /// <summary>The default of <see cref="maximumFixedTicksPerFrame"/>: a tenth of a second at the default fixed step, so the game keeps real time down to ten frames a second.</summary>
    public const int DefaultMaximumFixedTicksPerFrame = 5;

    private static float s_fixedDeltaTime = 0.02f;
    private static float s_maximumDeltaTime = 1f / 3f;
    private static int s_maximumFixedTicksPerFrame = DefaultMaximumFixedTicksPerFrame;
    private static float s_timeScale = 1f;
    private static IClock s_clock = new ManualClock();
    private static double s_clockStart;
    private static float s_deltaTime;
    private static float s_unscaledDeltaTime;
    private static double s_time;
    private static double s_unscaledTime;
    private static double s_fixedTime;

    /// <summary>Seconds of game time the current frame covers (the fixed step inside fixed ticks).</summary>
    public static float deltaTime => inFixedTimeStep ? s_fixedDeltaTime : s_deltaTime;

    /// <summary>Real seconds the current frame covers, not scaled by <see cref="timeScale"/>.</summary>
    public static float unscaledDeltaTime => s_unscaledDeltaTime;

    /// <summary>Game time at the start of this frame (the fixed time inside fixed ticks).</summary>
    public static float time => (float)timeAsDouble;

    /// <summary>Game time as a double.</summary>
    public static double timeAsDouble => inFixedTimeStep ? s_fixedTime : s_time;

    /// <summary>Real time summed over the frames, not scaled.</summary>
    public static float unscaledTime => (float)s_unscaledTime;

    /// <summary>Game time at the last fixed tick.</summary>
    public static float fixedTime => (float)s_fixedTime;

    /// <summary>Real seconds since the loop was made, from its clock.</summary>
    public static float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;

    /// <summary>Real seconds since the loop was made, as a double.</summary>
    public static double realtimeSinceStartupAsDouble => s_clock.NowSeconds - s_clockStart;

    /// <summary>The number of frames begun since the loop was made.</summary>
    public static int frameCount { get; private set; }

    /// <summary>True while the fixed ticks run.</summary>
    public static bool inFixedTimeStep { get; private set; }

    /// <summary>The fixed tick length in seconds; 0.02 by default.</summary>
    public static float fixedDeltaTime
    {
        get => s_fixedDeltaTime;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{nameof(fixedDeltaTime)} must be above zero.");
            s_fixedDeltaTime = value;
        }
    }

    /// <summary>The most game time one frame may cover (which caps the fixed ticks per frame); a third of a second by default.</summary>
    public static float maximumDeltaTime
    {
        get => s_maximumDeltaTime;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{nameof(maximumDeltaTime)} must be above zero.");
            s_maximumDeltaTime = value;
        }
    }

    /// <summary>The most fixed ticks one frame runs; a frame owed more drops the ticks beyond it, so a slow frame does not make the next one slower still.</summary>
    public static int maximumFixedTicksPerFrame
    {
        get => s_maximumFixedTicksPerFrame;
        set
        {
            if (value < 1)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{nameof(maximumFixedTicksPerFrame)} must be 1 or more.");
            s_maximumFixedTicksPerFrame = value;
        }
    }

    /// <summary>How fast game time runs against real time; 0 pauses it, 1 is normal.</summary>
    public static float timeScale
    {
        get => s_timeScale;
        set
        {
            if (!(value >= 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{nameof(timeScale)} must be zero or more.");
            s_timeScale = value;
        }
    }

    /// <summary>Starts the clock afresh for a new world.</summary>
    internal static void Reset(IClock clock)
    {
        s_clock = clock;
        s_clockStart = clock.NowSeconds;
        s_fixedDeltaTime = 0.02f;
        s_maximumDeltaTime = 1f / 3f;
        s_maximumFixedTicksPerFrame = DefaultMaximumFixedTicksPerFrame;
        s_timeScale = 1f;
        s_deltaTime = s_unscaledDeltaTime = 0f;
        s_time = s_unscaledTime = s_fixedTime = 0;
        frameCount = 0;
        inFixedTimeStep = false;
    }

    /// <summary>Begins a frame of <paramref name="realDeltaSeconds"/>; returns the game time it adds.</summary>
    internal static double BeginFrame(double realDeltaSeconds)
    {
        double unscaled = realDeltaSeconds > 0 ? realDeltaSeconds : 0;
        double scaled = Math.Min(unscaled, s_maximumDeltaTime) * s_timeScale;
        frameCount++;
        s_unscaledDeltaTime = (float)unscaled;
        s_deltaTime = (float)scaled;
        s_unscaledTime += unscaled;
        s_time += scaled;
        return scaled;
    }

    /// <summary>Enters a fixed tick: advances the fixed time by one step.</summary>
    internal static void BeginFixedTick()
    {
        s_fixedTime += s_fixedDeltaTime;
        inFixedTimeStep = true;
    }

    internal static void EndFixedTick() => inFixedTimeStep = false;
}
