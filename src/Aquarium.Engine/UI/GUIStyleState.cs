namespace Aquarium.Engine;

/// <summary>The colours of one state of a <see cref="GUIStyle"/>.</summary>
public sealed class GUIStyleState
{
    /// <summary>The text colour.</summary>
    public Color textColor { get; set; } = new(1, 1, 1, 1);
}
