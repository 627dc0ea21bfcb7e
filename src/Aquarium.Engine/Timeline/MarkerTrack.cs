namespace Aquarium.Engine;

/// <summary>A track that only carries markers; its output holds the binding as user data.</summary>
public sealed class MarkerTrack : TrackAsset
{
    /// <summary>Makes a named marker track.</summary>
    public MarkerTrack(string name) : base(name) { }

    /// <inheritdoc/>
    internal override PlayableOutput CreateOutput(EngineObject? binding) =>
        new ScriptPlayableOutput(name, this) { userData = binding };
}
