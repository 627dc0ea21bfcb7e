using Aquarium.Engine;

namespace QXFramework.Game.track;

/// <summary>Editing-tool state kept beside a <see cref="FishTrackPath"/>; it does nothing at run time.</summary>
public sealed class TrackEditor : Behaviour
{
    /// <summary>The track being edited.</summary>
    public FishTrackPath? track;

    /// <summary>The waypoint selected in the tool, or -1 for none.</summary>
    public int selectedIndex = -1;
}
