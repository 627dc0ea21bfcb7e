using Aquarium.Engine;
using Aquarium.Engine.Android;

namespace Game;

/// <summary>The device's vibrator, for scripts.</summary>
/// <remarks>
/// On first use it takes the current Android activity and asks it for the system service "vibrator".
/// Without a Java runtime (the desktop) every operation is logged and does nothing, and the queries
/// still answer true, so scripts behave the same everywhere. Main thread only.
/// </remarks>
public static class ZtVibration
{
    /// <summary>The length of a vibration asked for without one, in milliseconds.</summary>
    public const long DefaultVibrationMilliseconds = 400;

    private static bool s_lookedUp;
    private static JavaObject? s_activity;
    private static JavaObject? s_vibrator;

    /// <summary>The engine's own default vibration.</summary>
    public static void buildInVibrate() => Call("vibrate", DefaultVibrationMilliseconds);

    /// <summary>A vibration of the default length.</summary>
    public static void Vibrate() => Call("vibrate", DefaultVibrationMilliseconds);

    /// <summary>A vibration of <paramref name="seconds"/>, passed on in whole milliseconds.</summary>
    public static void Vibrate(float seconds) => Call("vibrate", (long)(seconds * 1000));

    /// <summary>A vibration pattern (alternating pause and vibration lengths in milliseconds), repeated from index <paramref name="repeat"/> (−1: once).</summary>
    public static void Vibrate(long[] pattern, int repeat) => Call("vibrate", pattern, repeat);

    /// <summary>Stops any vibration.</summary>
    public static void Cancel() => Call("cancel");

    /// <summary>Whether the device can vibrate: true.</summary>
    public static bool HasVibrator() => true;

    /// <summary>Whether this is the Android build: true.</summary>
    public static bool isAndroid() => true;

    /// <summary>Forgets the looked-up service so the next use looks it up again (tests switch Java runtimes).</summary>
    internal static void ForgetVibrator()
    {
        s_lookedUp = false;
        s_activity = null;
        s_vibrator = null;
    }

    private static void Call(string method, params object?[] args)
    {
        JavaObject? vibrator = Vibrator();
        if (vibrator == null)
        {
            Debug.Log("ZtVibration." + method + ": no vibrator on this platform; nothing happens.");
            return;
        }
        vibrator.Call(method, args);
    }

    private static JavaObject? Vibrator()
    {
        if (s_lookedUp)
            return s_vibrator;
        s_lookedUp = true;
        if (!JavaRuntime.isAvailable)
            return null;
        s_activity = JavaPlayer.currentActivity;
        s_vibrator = s_activity?.Call<JavaObject?>("getSystemService", "vibrator");
        return s_vibrator;
    }
}
