using System.Numerics;

namespace QXROV;

public sealed partial class RVOSimulator
{
    /// <summary>How many obstacles are marked for removal, so a step without any skips the walk.</summary>
    private int _pendingObstacleRemovals;

    /// <summary>The planes of the <see cref="ObstacleType.Plane"/> obstacles in registry order, gathered at the start of each step.</summary>
    private InfinitePlane[] _planeObstacles = [];

    private int _planeObstacleCount;

    /// <summary>The sphere obstacles in registry order, gathered by <see cref="ProcessObstacles"/>.</summary>
    private SphereShape[] _sphereObstacles = [];

    /// <summary>The plane obstacles every agent checks in phase one, in registry order.</summary>
    internal ReadOnlySpan<InfinitePlane> PlaneObstacles => new(_planeObstacles, 0, _planeObstacleCount);

    /// <summary>Adds a sphere-shaped obstacle and returns its number; the sphere-obstacle tree follows at the next <see cref="ProcessObstacles"/>.</summary>
    public int AddObstacle(Vector3 position, float radius, ObstacleType type)
    {
        var obstacle = new Obstacle { id = s_obstacles_totalID++, type = type, position = position, radius = radius };
        return RegisterObstacle(obstacle);
    }

    /// <summary>Adds a plane-shaped obstacle and returns its number (its position and radius stay zero).</summary>
    public int AddObstacle(InfinitePlane plane, ObstacleType type)
    {
        var obstacle = new Obstacle { id = s_obstacles_totalID++, type = type, plane = plane };
        return RegisterObstacle(obstacle);
    }

    /// <summary>Rebuilds the sphere-obstacle tree over the obstacles of type <see cref="ObstacleType.Sphere"/> and <see cref="ObstacleType.Sphere_2"/>, in registry order.</summary>
    public void ProcessObstacles()
    {
        Registry<Obstacle> registry = obstacleDict_;
        int count = 0;
        for (int slot = 0; slot < registry.SlotCount; slot++)
        {
            if (registry.ItemAt(slot) is { type: ObstacleType.Sphere or ObstacleType.Sphere_2 })
                count++;
        }
        if (_sphereObstacles.Length != count)
            _sphereObstacles = new SphereShape[count];
        int next = 0;
        for (int slot = 0; slot < registry.SlotCount; slot++)
        {
            if (registry.ItemAt(slot) is { type: ObstacleType.Sphere or ObstacleType.Sphere_2 } obstacle)
                _sphereObstacles[next++] = obstacle;
        }
        kdTreeSphereObs_.BuildAgentTree(_sphereObstacles, obstacleDirty);
        obstacleDirty = false;
    }

    /// <summary>Moves a sphere obstacle, sets its radius and rebuilds the sphere-obstacle tree.</summary>
    public void UpdateObstacle(int obstacleNo, Vector3 position, float radius)
    {
        SetObstaclePosition(obstacleNo, position);
        SetObstacleRadius(obstacleNo, radius);
        ProcessObstacles();
    }

    /// <summary>Writes the obstacle's centre only; the tree follows at the next <see cref="ProcessObstacles"/>.</summary>
    public void SetObstaclePosition(int obstacleNo, Vector3 position) => GetRegisteredObstacle(obstacleNo).position = position;

    /// <summary>Writes the obstacle's radius only.</summary>
    public void SetObstacleRadius(int obstacleNo, float radius) => GetRegisteredObstacle(obstacleNo).radius = radius;

    /// <summary>Marks the obstacle for removal at the start of the next step.</summary>
    public void RemoveObstacle(int obstacleNo)
    {
        Obstacle obstacle = GetRegisteredObstacle(obstacleNo);
        if (!obstacle.needDelete)
            _pendingObstacleRemovals++;
        obstacle.needDelete = true;
    }

    /// <summary>The number of registered obstacles of all types.</summary>
    public int GetNumObstacles() => obstacleDict_.Count;

    /// <summary>The obstacle's centre.</summary>
    public Vector3 GetObstaclePosition(int obstacleNo) => GetRegisteredObstacle(obstacleNo).position;

    /// <summary>The obstacle's radius.</summary>
    public float GetObstacleRadius(int obstacleNo) => GetRegisteredObstacle(obstacleNo).radius;

    private int RegisterObstacle(Obstacle obstacle)
    {
        obstacleDict_.Add(obstacle.id, obstacle);
        OnAddObstacle();
        return obstacle.id;
    }

    private Obstacle GetRegisteredObstacle(int obstacleNo) =>
        obstacleDict_.TryGet(obstacleNo, out Obstacle obstacle) ? obstacle : throw NotRegistered(nameof(Obstacle), obstacleNo);

    private void OnAddObstacle() => obstacleDirty = true;

    private void OnDelObstacle() => obstacleDirty = true;

    /// <summary>Drops the obstacles marked for removal; the sphere-obstacle tree is not rebuilt here.</summary>
    private void RemoveMarkedObstacles()
    {
        if (_pendingObstacleRemovals == 0)
            return;
        _pendingObstacleRemovals = 0;
        Registry<Obstacle> registry = obstacleDict_;
        bool removed = false;
        for (int slot = 0; slot < registry.SlotCount; slot++)
        {
            if (registry.ItemAt(slot) is { needDelete: true })
            {
                registry.RemoveAt(slot);
                removed = true;
            }
        }
        if (removed)
            OnDelObstacle();
    }

    /// <summary>Gathers the planes of the plane obstacles for this step.</summary>
    /// <remarks>
    /// Every agent checks every plane obstacle; gathering them once per step spares each agent a walk
    /// over all obstacles. Types and planes are read here, and nobody may change them during a step.
    /// </remarks>
    private void GatherPlaneObstacles()
    {
        Registry<Obstacle> registry = obstacleDict_;
        int count = 0;
        for (int slot = 0; slot < registry.SlotCount; slot++)
        {
            if (registry.ItemAt(slot) is { type: ObstacleType.Plane } obstacle)
            {
                if (count == _planeObstacles.Length)
                    Array.Resize(ref _planeObstacles, Math.Max(8, count * 2));
                _planeObstacles[count++] = obstacle.plane;
            }
        }
        _planeObstacleCount = count;
    }
}
