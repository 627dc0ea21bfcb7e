namespace Aquarium.Engine;

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>Unload every other scene (objects marked to survive stay).</summary>
    Single,
    /// <summary>Keep the loaded scenes and add this one.</summary>
    Additive,
}
