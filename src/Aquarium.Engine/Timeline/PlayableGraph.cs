namespace Aquarium.Engine;

/// <summary>The outputs a director made for its timeline, one per track in track order.</summary>
public sealed class PlayableGraph
{
    private readonly List<PlayableOutput> _outputs = [];

    /// <summary>The number of outputs.</summary>
    public int outputCount => _outputs.Count;

    /// <summary>The output at an index, or null when there is none.</summary>
    public PlayableOutput? GetOutput(int index) => index >= 0 && index < _outputs.Count ? _outputs[index] : null;

    internal void Add(PlayableOutput output) => _outputs.Add(output);
}
