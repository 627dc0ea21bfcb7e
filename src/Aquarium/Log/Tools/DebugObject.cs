using Aquarium.Engine;

namespace Game;

/// <summary>A renderer shown only while the development switch "show_debug" is on.</summary>
/// <remarks>It asks the development configuration at start and on every frame, which reads the XML file again only when it changed.</remarks>
public sealed class DebugObject : Behaviour
{
    /// <summary>The development switch that shows debug objects.</summary>
    public const string ShowDebugKey = "show_debug";

    private Renderer? _renderer;

    /// <inheritdoc/>
    protected override void Start()
    {
        _renderer = GetComponent<Renderer>();
        Refresh();
    }

    /// <inheritdoc/>
    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (_renderer is null) return;
        DevConfig? config = DevConfig.Instance;
        _renderer.enabled = config is not null && config.getConfigBool(ShowDebugKey);
    }
}
