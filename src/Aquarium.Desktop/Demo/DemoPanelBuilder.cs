using Aquarium.Engine;

namespace Aquarium.Desktop.Demo;

/// <summary>Builds the demo's UI panel (<see cref="DemoPanel"/>) when the scene wakes; the panel's wiring is code.</summary>
/// <remarks>An <see cref="AudioSource"/> on the same object, if any, plays when the feed button is clicked.</remarks>
public sealed class DemoPanelBuilder : Behaviour
{
    /// <inheritdoc/>
    protected override void Awake() => DemoPanel.Build(GetComponent<AudioSource>());
}
