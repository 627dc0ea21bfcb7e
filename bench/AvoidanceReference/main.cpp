// The reference avoidance measurement: the same scenario, options and JSON line as
// `Aquarium.Benchmarks avoidance` (bench/Aquarium.Benchmarks/Avoidance), over the C++ translation.
#include <atomic>
#include <chrono>
#include <cmath>
#include <cstdio>
#include <cstdlib>
#include <cstring>
#include <new>
#include <string>
#include <vector>
#include "net_random.h"
#include "rvo.h"

// Heap bytes requested while the measured steps run, the counterpart of the C# figure.
static std::atomic<long long> g_allocatedBytes{0};
void* operator new(std::size_t size) {
    g_allocatedBytes.fetch_add(static_cast<long long>(size), std::memory_order_relaxed);
    if (void* p = std::malloc(size ? size : 1)) return p;
    throw std::bad_alloc();
}
void operator delete(void* p) noexcept { std::free(p); }
void operator delete(void* p, std::size_t) noexcept { std::free(p); }

namespace {

constexpr float TimeStep = 0.02f;
constexpr float PreferredSpeed = 3.0f;
constexpr float GoalReachedDistance = 0.3f;

// The workload of AvoidanceScenario.cs, drawing the same random numbers in the same order.
class Scenario {
public:
    Scenario(int agentCount, int workers, int seed) : random_(seed), halfSide_(0.5f * std::cbrt(8.0f * agentCount)) {
        sim_.SetTimeStep(TimeStep);
        sim_.SetNumWorkers(workers);
        sim_.SetAgentDefaults(5, 5, 10, 2, 2, 0.5f, 30, 0.1f, Vec3{});
        for (int i = 0; i < agentCount; i++) {
            Agent* agent = sim_.AddAgent(RandomPointInCube());
            agent->maxAngularSpeed_ = 180;
            agent->direction_ = Quat::Identity();
            agents_.push_back(agent);
            goals_.push_back(RandomPointInCube());
        }
        for (Vec3 inward : {Vec3{1, 0, 0}, Vec3{-1, 0, 0}, Vec3{0, 1, 0}, Vec3{0, -1, 0}, Vec3{0, 0, 1}, Vec3{0, 0, -1}})
            sim_.AddObstacle(InfinitePlane{inward, halfSide_}, ObstacleType::Plane);
        for (int i = 0; i < agentCount / 100; i++) sim_.AddObstacle(RandomPointInCube(), 1, ObstacleType::Sphere);
        sim_.ProcessObstacles();
    }

    void Step() {
        for (size_t i = 0; i < agents_.size(); i++) {
            Agent* agent = agents_[i];
            Vec3 toGoal = goals_[i] - agent->position_;
            if (Length(toGoal) < GoalReachedDistance) {
                goals_[i] = RandomPointInCube();
                toGoal = goals_[i] - agent->position_;
            }
            float distance = Length(toGoal);
            agent->prefVelocity_ = distance < PreferredSpeed * TimeStep ? toGoal : toGoal / distance * PreferredSpeed;
        }
        sim_.DoStep();
    }

    double Checksum() const {
        double sum = 0;
        for (const Agent* agent : agents_)
            sum += static_cast<double>(agent->position_.x) + agent->position_.y + agent->position_.z;
        return sum;
    }

private:
    Vec3 RandomPointInCube() {
        float x = RandomCoordinate(), y = RandomCoordinate(), z = RandomCoordinate();
        return {x, y, z};
    }
    float RandomCoordinate() { return static_cast<float>((random_.NextDouble() * 2.0 - 1.0) * halfSide_); }

    Simulator sim_;
    NetRandom random_;
    float halfSide_;
    std::vector<Agent*> agents_;
    std::vector<Vec3> goals_;
};

// The shortest text that reads back as the same double, as C#'s "R" format writes it.
std::string RoundTrip(double value) {
    char text[32];
    for (int digits = 15; digits <= 17; digits++) {
        std::snprintf(text, sizeof text, "%.*g", digits, value);
        if (std::strtod(text, nullptr) == value) break;
    }
    return text;
}

int Usage(const char* error) {
    std::fprintf(stderr, "%s\nusage: avoidance-reference --agents N --workers W [--steps S] [--warmup K] [--seed X]\n", error);
    return 2;
}

}  // namespace

int main(int argc, char** argv) {
    int agents = -1, workers = -1, steps = 200, warmup = 50, seed = 1;
    for (int i = 1; i < argc; i += 2) {
        if (i + 1 >= argc) return Usage("every option needs an integer value");
        int value = std::atoi(argv[i + 1]);
        std::string name = argv[i];
        if (name == "--agents") agents = value;
        else if (name == "--workers") workers = value;
        else if (name == "--steps") steps = value;
        else if (name == "--warmup") warmup = value;
        else if (name == "--seed") seed = value;
        else return Usage(("unknown option " + name).c_str());
    }
    if (agents < 0 || workers < 1 || steps < 0 || warmup < 0)
        return Usage("--agents (0 or more) and --workers (1 or more) are required; --steps and --warmup cannot be negative");

    Scenario scenario(agents, workers, seed);
    for (int i = 0; i < warmup; i++) scenario.Step();

    long long allocatedBefore = g_allocatedBytes.load();
    auto started = std::chrono::steady_clock::now();
    for (int i = 0; i < steps; i++) scenario.Step();
    double nanoseconds = std::chrono::duration<double, std::nano>(std::chrono::steady_clock::now() - started).count();
    long long allocated = g_allocatedBytes.load() - allocatedBefore;

    double stepCount = steps > 0 ? steps : 1;
    std::printf("{\"agents\":%d,\"workers\":%d,\"steps\":%d,\"ns_per_agent_step\":%.1f,\"ms_per_step\":%.3f,"
                "\"alloc_bytes_per_step\":%.1f,\"checksum\":%s}\n",
                agents, workers, steps, nanoseconds / (stepCount * (agents > 0 ? agents : 1)), nanoseconds / stepCount / 1e6,
                allocated / stepCount, RoundTrip(scenario.Checksum()).c_str());
    return 0;
}
