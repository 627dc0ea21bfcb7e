// The simulator's step: the agent tree, then phase one and phase two as parallel loops.
#include <omp.h>
#include "rvo.h"

Simulator::~Simulator() {
    for (Agent* agent : agents_) delete agent;
    for (Obstacle* obstacle : obstacles_) delete obstacle;
}

void Simulator::SetAgentDefaults(float neighborDist, float neighborObstDist, int maxNeighbors, float timeHorizon,
                                 float timeHorizonObst, float radius, float maxSpeed, float maxAccel, Vec3 velocity) {
    defaults_.neighborDist_ = neighborDist;
    defaults_.neighborObstDist_ = neighborObstDist;
    defaults_.maxNeighbors_ = maxNeighbors;
    defaults_.timeHorizon_ = timeHorizon;
    defaults_.timeHorizonObst_ = timeHorizonObst;
    defaults_.radius_ = radius;
    defaults_.maxSpeed_ = maxSpeed;
    defaults_.maxAccel_ = maxAccel;
    defaults_.velocity_ = velocity;
}

Agent* Simulator::AddAgent(Vec3 position) {
    Agent* agent = new Agent(defaults_);
    agent->id_ = nextId_++;
    agent->position_ = position;
    agent->agentNeighbors_.reserve(agent->maxNeighbors_);
    agents_.push_back(agent);
    agentDirty_ = true;
    return agent;
}

void Simulator::AddObstacle(InfinitePlane plane, ObstacleType type) {
    obstacles_.push_back(new Obstacle{type, Vec3{}, 0, plane});
    obstacleDirty_ = true;
}

void Simulator::AddObstacle(Vec3 position, float radius, ObstacleType type) {
    obstacles_.push_back(new Obstacle{type, position, radius, InfinitePlane{}});
    obstacleDirty_ = true;
}

void Simulator::ProcessObstacles() {
    std::vector<const Obstacle*> spheres;
    for (const Obstacle* obstacle : obstacles_)
        if (obstacle->type == ObstacleType::Sphere || obstacle->type == ObstacleType::Sphere_2) spheres.push_back(obstacle);
    kdTreeSphereObs_.Build(spheres, obstacleDirty_);
    obstacleDirty_ = false;
}

void Simulator::DoStep() {
    planeObstacles_.clear();
    for (const Obstacle* obstacle : obstacles_)
        if (obstacle->type == ObstacleType::Plane) planeObstacles_.push_back(obstacle->plane);

    kdTree_.Build(agents_, agentDirty_);
    agentDirty_ = false;

    // Consecutive agents of the tree's order share most neighbours, so each thread's run stays in cache.
    const std::vector<Agent*>& agents = kdTree_.Shapes();
    const int count = static_cast<int>(agents.size());
#pragma omp parallel num_threads(workers_)
    {
        static thread_local std::vector<Plane> scratch;
#pragma omp for schedule(static)
        for (int i = 0; i < count; i++) {
            Agent* agent = agents[i];
            if (!agent->isActive) continue;
            agent->ComputeNeighbors(*this);
            agent->ComputeNewVelocity(*this, scratch);
        }
#pragma omp for schedule(static)
        for (int i = 0; i < count; i++) {
            if (agents[i]->isActive) agents[i]->Update(timeStep_);
        }
    }
}
