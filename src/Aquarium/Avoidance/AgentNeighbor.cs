namespace QXROV;

/// <summary>An agent neighbour with its squared centre distance.</summary>
internal readonly record struct AgentNeighbor(float DistanceSq, Agent Agent);
