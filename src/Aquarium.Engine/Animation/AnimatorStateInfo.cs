namespace Aquarium.Engine;

/// <summary>What a state behaviour is told about a state: its names, length and how far it has played.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly string _layerName;
    private readonly string _name;

    /// <summary>Describes the state <paramref name="name"/> of the layer <paramref name="layerName"/> after <paramref name="playedSeconds"/> of play.</summary>
    public AnimatorStateInfo(string layerName, string name, float lengthSeconds, float playedSeconds)
    {
        _layerName = layerName;
        _name = name;
        length = lengthSeconds;
        normalizedTime = lengthSeconds > 0f ? playedSeconds / lengthSeconds : 0f;
    }

    /// <summary>The state's length in seconds.</summary>
    public float length { get; }

    /// <summary>How many lengths of the state have played (1 at the end of the first play).</summary>
    public float normalizedTime { get; }

    /// <summary>The state's plain name ("eat").</summary>
    public string shortName => _name ?? "";

    /// <summary>The layer's name and the state's name with a dot between ("mouth_layer.eat").</summary>
    public string fullPath => (_layerName ?? "") + "." + (_name ?? "");

    /// <summary>True when <paramref name="name"/> is the state's plain name or its full name with the layer prefix.</summary>
    public bool IsName(string name) => name == shortName || name == fullPath;

    /// <inheritdoc/>
    public override string ToString() => $"{fullPath} (length {length:0.###} s, normalizedTime {normalizedTime:0.###})";
}
