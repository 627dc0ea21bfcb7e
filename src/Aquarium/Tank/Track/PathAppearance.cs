using Aquarium.Engine;

namespace QXFramework.Game.track;

/// <summary>How editing and debug tools draw a path: colours and width of the line.</summary>
[Serializable]
public sealed class PathAppearance
{
    /// <summary>Colour of the selected path.</summary>
    public Color pathColor = new(0.3f, 0.7f, 1f, 1f);

    /// <summary>Colour of a path that is not selected.</summary>
    public Color inactivePathColor = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Width of the drawn line in world units.</summary>
    public float width = 0.2f;
}
