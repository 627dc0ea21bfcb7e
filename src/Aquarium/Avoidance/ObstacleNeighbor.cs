namespace QXROV;

/// <summary>A sphere-obstacle neighbour with its squared centre distance.</summary>
internal readonly record struct ObstacleNeighbor(float DistanceSq, Obstacle Obstacle);
