namespace QXFramework.Game.track;

/// <summary>A range of numbers that can be switched off.</summary>
[Serializable]
public sealed class NumberRange
{
    /// <summary>Whether the range applies.</summary>
    public bool enabled;

    /// <summary>The lower bound.</summary>
    public float min;

    /// <summary>The upper bound.</summary>
    public float max;
}
