using System.Numerics;
using Aquarium.Engine;
using QXROV;

namespace Game;

/// <summary>A sphere or a plane placed in the scene that the fish steer around; the world registers it with the simulator at start.</summary>
public sealed class GameObstacle : Behaviour
{
    /// <summary>The simulator's obstacle number; -1 until <see cref="setup"/> registers it.</summary>
    [NonSerialized] public int sid = -1;

    /// <summary>For spheres, the sphere collider's radius times the x scale; set by <see cref="setup"/>.</summary>
    [NonSerialized] public float radius;

    /// <summary>How the simulator treats the obstacle; <see cref="ObstacleType.Sphere"/> and <see cref="ObstacleType.Sphere_2"/> are spheres to the tank.</summary>
    public ObstacleType obstacleType;

    /// <summary>The simulator; set by the world before <see cref="setup"/>.</summary>
    [NonSerialized] public RVOSimulator? sim_;

    /// <summary>Registers the obstacle with <see cref="sim_"/>: a sphere from the sphere collider on this object (around its centre), or the plane through the transform with its up direction as normal.</summary>
    public void setup()
    {
        Debug.Log("add obstacle type:" + obstacleType);
        switch (obstacleType)
        {
            case ObstacleType.Sphere:
            case ObstacleType.Sphere_2:
                SphereCollider? sphere = GetComponent<SphereCollider>();
                if (sphere is null)
                {
                    Debug.LogError($"{nameof(GameObstacle)} \"{name}\" is a {obstacleType} but has no {nameof(SphereCollider)}; add one to give it a radius.");
                    return;
                }
                // Only the x scale counts: the y and z scale of a sphere obstacle do not change its radius.
                radius = sphere.radius * transform.localScale.X;
                sid = sim_!.AddObstacle(sphere.worldCenter, radius, obstacleType);
                break;
            case ObstacleType.Plane:
                Vector3 normal = transform.up;
                sid = sim_!.AddObstacle(new InfinitePlane(normal, -Vector3.Dot(normal, transform.position)), obstacleType);
                break;
            default:
                Debug.LogError("unknow ObstacleType:" + (int)obstacleType);
                break;
        }
    }

    /// <summary>Whether <see cref="setup"/> registered the obstacle as a sphere.</summary>
    public bool isRegisteredSphere => sid >= 0 && obstacleType is ObstacleType.Sphere or ObstacleType.Sphere_2;

    /// <summary>The sphere radius registered by <see cref="setup"/>.</summary>
    public float getRadius() => radius;

    /// <summary>The obstacle's position as the simulator holds it.</summary>
    public Vector3 getPosition() => sim_!.GetObstaclePosition(sid);
}
