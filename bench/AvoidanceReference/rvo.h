// The avoidance simulator translated from the C# library (src/Aquarium/Avoidance) into plain C++:
// agents as objects with their own neighbour and constraint lists, a k-d tree over agent pointers,
// and the two phases of a step as OpenMP loops over the agents in the tree's order, as the C#
// workers take them.
#pragma once
#include <utility>
#include <vector>
#include "kd_tree.h"
#include "numerics.h"

enum class ObstacleType { Sphere = 0, Sphere_2 = 1, Plane = 2 };

// The plane of points x with normal · x + distance = 0.
struct InfinitePlane {
    Vec3 normal;
    float distance = 0;
    Vec3 ClosestPointOnPlane(Vec3 p) const { return p - normal * (Dot(normal, p) + distance); }
};

struct Obstacle {
    ObstacleType type = ObstacleType::Sphere;
    Vec3 position_;
    float radius = 0;
    InfinitePlane plane;
};

// A half-space of velocities v with (v - point) · normal >= 0.
struct Plane {
    Vec3 point, normal;
};

class Simulator;

struct Agent {
    Vec3 newVelocity_, position_, prefVelocity_, lastPrefVelocity_, velocity_;
    int id_ = 0;
    int maxNeighbors_ = 0;
    float maxSpeed_ = 0, maxAccelVectorLength = -1, maxAccel_ = -1;
    float neighborDist_ = 0, neighborObstDist_ = 0, radius_ = 0, timeHorizon_ = 0, timeHorizonObst_ = 0;
    int priority = 0;
    bool isActive = true, agentCheckEnable = true, obstacleCheckEnable = true;
    float maxAngularSpeed_ = -1;
    bool rotateInPlaceEnable = false;
    float maxMoveAngleWhenAngularSpeedLimit_ = 30, velocityPercentWhenAngle180 = 1;
    Vec3 goalPosition;
    bool goalPositionEnable = false, useNearTurnCircle = true;
    Vec3 newVelocityWithoutAngularSpeedLimit_;
    Quat direction_;

    std::vector<std::pair<float, const Agent*>> agentNeighbors_;
    std::vector<std::pair<float, const Obstacle*>> obstacleNeighbors_;
    std::vector<Plane> orcaPlanes_;

    void ComputeNeighbors(const Simulator& sim);
    // `scratch` is the calling thread's own list for the least-violation fallback.
    void ComputeNewVelocity(const Simulator& sim, std::vector<Plane>& scratch);
    void Update(float t);

private:
    void AppendAvoidancePlane(Vec3 relPos, Vec3 relVel, float combinedRadius, float invTimeHorizon,
                              float invTimeStep, float share, float tieSign);
    int AppendAngularPlanes(float t);
    void LimitPreferredSpeed(float t);
    void LimitTurn(int basePlaneCount, float t, std::vector<Plane>& scratch);
    bool IsTurningTowardsGoal(Vec3 fwd, float angularSpeed) const;
    Vec3 SolveVelocity(const Plane* planes, int count, Vec3 prefVelocity, float t, std::vector<Plane>& scratch) const;
};

class Simulator {
public:
    ~Simulator();
    void SetTimeStep(float t) { timeStep_ = t; }
    void SetNumWorkers(int workers) { workers_ = workers; }
    void SetAgentDefaults(float neighborDist, float neighborObstDist, int maxNeighbors, float timeHorizon,
                          float timeHorizonObst, float radius, float maxSpeed, float maxAccel, Vec3 velocity);
    Agent* AddAgent(Vec3 position);
    void AddObstacle(InfinitePlane plane, ObstacleType type);
    void AddObstacle(Vec3 position, float radius, ObstacleType type);
    void ProcessObstacles();
    void DoStep();

    float timeStep_ = 0.1f;
    KdTree<Agent> kdTree_;
    KdTree<const Obstacle> kdTreeSphereObs_;
    std::vector<InfinitePlane> planeObstacles_;

private:
    Agent defaults_;
    int nextId_ = 0;
    int workers_ = 1;
    bool agentDirty_ = false, obstacleDirty_ = false;
    std::vector<Agent*> agents_;
    std::vector<Obstacle*> obstacles_;
};
