namespace Aquarium.Desktop.Tests;

/// <summary>A test that needs a real window: skipped, with the reason, when no display is available.</summary>
/// <remarks>A window cannot open without one, and raylib ends the process when it tries, so the check comes first.</remarks>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopWindow.HasDisplay())
            Skip = "No display: DISPLAY is not set. Window tests run under Xvfb (.ci/run starts one).";
    }
}
