using Aquarium.Engine;
using QXROV;

namespace Game;

/// <summary>Registers, when created, every sphere collider of its active hierarchy as a sphere obstacle of the shared simulator.</summary>
/// <remarks>These obstacles are not in the world's obstacle list, so random goals do not avoid them; the world's start-up processes them with the rest.</remarks>
public sealed class ObstacleCollect : Behaviour
{
    /// <summary>The obstacle number of the last collider registered.</summary>
    [NonSerialized] public int id = -1;

    /// <summary>The transform of the last collider registered.</summary>
    [NonSerialized] public Transform? tr;

    /// <inheritdoc/>
    protected override void Awake()
    {
        foreach (SphereCollider sphere in GetComponentsInChildren<SphereCollider>(false))
        {
            Transform at = sphere.transform;
            id = RVOSimulator.Instance.AddObstacle(at.position, sphere.radius * at.localScale.X, ObstacleType.Sphere);
            tr = at;
        }
    }
}
