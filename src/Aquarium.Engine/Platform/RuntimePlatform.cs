namespace Aquarium.Engine;

/// <summary>The platforms the game runs on.</summary>
public enum RuntimePlatform
{
    /// <summary>Desktop Linux.</summary>
    LinuxPlayer,
    /// <summary>Desktop Windows.</summary>
    WindowsPlayer,
    /// <summary>Desktop macOS.</summary>
    OSXPlayer,
    /// <summary>An Android phone or tablet.</summary>
    Android,
    /// <summary>An iPhone or iPad.</summary>
    IPhonePlayer,
}
