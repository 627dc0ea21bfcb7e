namespace Aquarium.Engine.Android;

/// <summary>The engine's Java player class, which holds the Android activity the game runs in.</summary>
public static class JavaPlayer
{
    /// <summary>The dotted name of the player class.</summary>
    public const string JAVA_CLASS_NAME = "com.velmorant.engine.EnginePlayer";

    /// <summary>The name of the player class's static field that holds the running activity.</summary>
    public const string CURRENT_ACTIVITY_FIELD = "currentActivity";

    /// <summary>The Android activity the game currently runs in, read from the player class.</summary>
    public static JavaObject? currentActivity
    {
        get
        {
            using var player = new JavaClass(JAVA_CLASS_NAME);
            return player.GetStatic<JavaObject?>(CURRENT_ACTIVITY_FIELD);
        }
    }
}
