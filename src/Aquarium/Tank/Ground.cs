using Aquarium.Engine;

namespace Game;

/// <summary>Marks the tank floor's collider: a pellet that touches it is wasted.</summary>
public sealed class Ground : Behaviour
{
}
