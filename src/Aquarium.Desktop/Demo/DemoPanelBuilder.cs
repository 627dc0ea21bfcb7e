using Aquarium.Engine;

namespace Aquarium.Desktop.Demo;

/// <summary>Builds the demo's UI panel (<see cref="DemoPanel"/>) when the scene wakes; the panel's wiring is code.</summary>
public sealed class DemoPanelBuilder : Behaviour
{
    /// <inheritdoc/>
    protected override void Awake() => DemoPanel.Build();
}
