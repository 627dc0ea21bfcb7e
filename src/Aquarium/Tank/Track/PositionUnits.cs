namespace QXFramework.Game.track;

/// <summary>The units a position along a path can be given in.</summary>
public enum PositionUnits
{
    /// <summary>Path units: integers are the waypoints, fractions lie on the segment after them.</summary>
    PathUnits = 0,

    /// <summary>World units along the curve from the start of the path.</summary>
    Distance = 1,

    /// <summary>The fraction 0 … 1 of the path's length.</summary>
    Normalized = 2,
}
