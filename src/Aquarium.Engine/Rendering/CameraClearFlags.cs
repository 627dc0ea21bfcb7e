namespace Aquarium.Engine;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Draw the sky box material (or the background colour when there is none), clear depth.</summary>
    Skybox = 1,
    /// <summary>Fill with the background colour and clear depth.</summary>
    SolidColor = 2,
    /// <summary>Clear only depth, keeping what earlier cameras drew.</summary>
    Depth = 3,
    /// <summary>Clear nothing.</summary>
    Nothing = 4,
}
