namespace Game;

/// <summary>The launch parameters a development build is started with, carried as the JSON object {"isDebugPkg": …, "extStr": …}.</summary>
public sealed class LaunchParm
{
    /// <summary>True for a debug package: the frame-time display is switched on.</summary>
    public bool isDebugPkg { get; set; }

    /// <summary>Free text for scripts.</summary>
    public string extStr { get; set; } = "";
}
