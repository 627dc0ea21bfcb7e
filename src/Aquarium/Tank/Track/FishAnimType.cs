namespace QXFramework.Game;

/// <summary>Animations a fish can play at a waypoint.</summary>
public enum FishAnimType
{
    /// <summary>No animation.</summary>
    None = 0,

    /// <summary>The happy animation.</summary>
    Happy = 1,

    /// <summary>The first extra animation.</summary>
    Ext_1 = 2,

    /// <summary>The second extra animation.</summary>
    Ext_2 = 3,
}
