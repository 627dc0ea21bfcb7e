namespace Aquarium.Engine;

/// <summary>The size of the window or screen the game draws to.</summary>
/// <remarks>The backend sets the size each frame; headless runs keep the default 1280 x 720.</remarks>
public static class Screen
{
    /// <summary>Width in pixels.</summary>
    public static int width { get; private set; } = 1280;

    /// <summary>Height in pixels.</summary>
    public static int height { get; private set; } = 720;

    /// <summary>The area not covered by notches or system bars; the whole screen on the desktop.</summary>
    public static Rect safeArea => new(0, 0, width, height);

    /// <summary>Sets the size (backends and tests).</summary>
    public static void SetSize(int widthPixels, int heightPixels)
    {
        width = Math.Max(1, widthPixels);
        height = Math.Max(1, heightPixels);
    }
}
