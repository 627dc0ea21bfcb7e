namespace QXROV;

/// <summary>How the velocity solver treats an obstacle.</summary>
public enum ObstacleType
{
    /// <summary>A static sphere avoided like an agent that never moves and takes no share of the avoidance.</summary>
    Sphere = 0,

    /// <summary>A static sphere that only limits how fast an agent may approach its centre.</summary>
    Sphere_2 = 1,

    /// <summary>An infinite plane that limits how fast an agent may approach it.</summary>
    Plane = 2,
}
