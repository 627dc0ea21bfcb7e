using QXFramework.Core.Singleton;

namespace Game;

/// <summary>The debug switches of the debug menu: showing debug objects, feeding, freezing fish and the fly camera.</summary>
/// <remarks>Only <see cref="showDebugObject"/> follows its toggle; <see cref="feedFish"/> and <see cref="freezeFish"/> are only stored, and the fly camera's toggle does nothing yet.</remarks>
public sealed class DebugConfig : ComponentSingleton<DebugConfig>
{
    /// <summary>Whether debug objects are shown.</summary>
    public BoolSwitch showDebugObject = new();

    /// <summary>Whether touches feed the fish.</summary>
    public BoolSwitch feedFish = new();

    /// <summary>Whether the fish are frozen.</summary>
    public BoolSwitch freezeFish = new();

    /// <summary>Whether the fly camera is used.</summary>
    public BoolSwitch useFlyCamera = new();

    /// <inheritdoc/>
    protected override void OnInit()
    {
        if (showDebugObject.toggle != null)
        {
            showDebugObject.toggle.isOn = showDebugObject.isOn;
            showDebugObject.toggle.onValueChanged.AddListener(isOn => showDebugObject.isOn = isOn);
        }
        useFlyCamera.toggle?.onValueChanged.AddListener(static _ => { });
    }
}
