using Aquarium.Engine;

namespace Game;

/// <summary>A debug switch: its state and the toggle that shows it.</summary>
[Serializable]
public sealed class BoolSwitch
{
    /// <summary>The switch's state.</summary>
    public bool isOn;

    /// <summary>The toggle that shows and changes it, or null.</summary>
    public Toggle? toggle;
}
