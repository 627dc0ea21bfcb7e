namespace QXROV;

/// <summary>An agent neighbour of the last step: its squared centre distance and its number.</summary>
internal readonly record struct AgentNeighbor(float DistanceSq, int Id);
