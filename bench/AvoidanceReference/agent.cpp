// One agent's step, line for line the C# Agent (Neighbors, Velocity, LinearPrograms, Move).
#include <cstdio>
#include "rvo.h"

namespace {

constexpr float Epsilon = 1e-5f;
constexpr float Deg2Rad = 3.14159274f / 180.0f;  // MathF.PI / 180 in single precision
constexpr float Rad2Deg = 180.0f / 3.14159274f;
const Vec3 Forward{0, 0, 1}, Up{0, 1, 0}, Right{1, 0, 0};

// RVOMath.Normalize: the zero vector for (nearly) zero input.
Vec3 SafeNormalize(Vec3 a) {
    float length = Length(a);
    return length > 1e-5f ? a / length : Vec3{};
}
bool Differ(Vec3 a, Vec3 b) { return LengthSquared(a - b) >= 1e-10f; }
float AngleDegrees(Vec3 a, Vec3 b) {
    float denominator = std::sqrt(LengthSquared(a) * LengthSquared(b));
    if (denominator < 1e-15f) return 0;
    return std::acos(Clamp(Dot(a, b) / denominator, -1, 1)) * Rad2Deg;
}

// AgentRotation: y up, +z forward; the all-zero quaternion rotates as the identity.
Vec3 Rotate(Quat q, Vec3 v) {
    Vec3 axis{q.x, q.y, q.z};
    Vec3 t = 2.0f * Cross(axis, v);
    return v + q.w * t + Cross(axis, t);
}
Quat LookRotation(Vec3 forward) {
    Vec3 f = Normalize(forward);
    Vec3 right = Cross(Up, f);
    float rightLengthSq = LengthSquared(right);
    right = rightLengthSq > 1e-12f ? right / std::sqrt(rightLengthSq) : Right;
    Vec3 up = Cross(f, right);
    return Normalize(FromRows(right, up, f));
}
float AngleDegrees(Quat a, Quat b) {
    float dot = NetMin(std::fabs(Dot(a, b)), 1.0f);
    return dot > 1.0f - 1e-6f ? 0.0f : 2.0f * std::acos(dot) * Rad2Deg;
}
Quat RotateTowards(Quat from, Quat to, float maxDegrees) {
    if (from == Quat{}) from = Quat::Identity();
    float angle = AngleDegrees(from, to);
    if (angle == 0) return to;
    return Slerp(from, to, NetMin(1.0f, maxDegrees / angle));
}
Vec3 RotateTowards(Vec3 current, Vec3 target, float maxRadians) {
    float length = Length(current), targetLength = Length(target);
    if (length == 0 || targetLength == 0) return current;
    Vec3 from = current / length, to = target / targetLength;
    float angle = std::acos(Clamp(Dot(from, to), -1, 1));
    if (angle <= maxRadians) return to * length;
    Vec3 axis = Cross(from, to);
    if (LengthSquared(axis) < 1e-12f) {
        axis = Cross(from, Up);
        if (LengthSquared(axis) < 1e-12f) axis = Cross(from, Right);
    }
    return Transform(from, FromAxisAngle(Normalize(axis), maxRadians)) * length;
}

Plane ThroughPoints(Vec3 a, Vec3 b, Vec3 c) {
    Vec3 normal = SafeNormalize(Cross(b - a, c - a));
    return {Dot(a, normal) * normal, normal};
}
Vec3 PullInside(Vec3 point, Vec3 center, float radiusSq) {
    Vec3 offset = point - center;
    float offsetLengthSq = LengthSquared(offset);
    return offsetLengthSq > 0 ? center + std::sqrt(radiusSq / offsetLengthSq) * offset : point;
}

bool LinearProgram1(const Plane* planes, int planeNo, Vec3 linePoint, Vec3 lineDirection, float radius,
                    float radius2, Vec3 center2, Vec3 optVelocity, bool directionOpt, Vec3& result) {
    float dot = Dot(linePoint, lineDirection);
    float discriminant = dot * dot + radius * radius - LengthSquared(linePoint);
    if (discriminant < 0) return false;
    float root = std::sqrt(discriminant);
    float tLeft = -dot - root, tRight = -dot + root;
    if (radius2 > 0) {
        Vec3 rel = linePoint - center2;
        float dot2 = Dot(rel, lineDirection);
        float discriminant2 = dot2 * dot2 + radius2 * radius2 - LengthSquared(rel);
        if (discriminant2 < 0) return false;
        float root2 = std::sqrt(discriminant2);
        tLeft = NetMax(tLeft, -dot2 - root2);
        tRight = NetMin(tRight, -dot2 + root2);
        if (tLeft > tRight) return false;
    }
    for (int i = 0; i < planeNo; i++) {
        float numerator = Dot(planes[i].point - linePoint, planes[i].normal);
        float denominator = Dot(lineDirection, planes[i].normal);
        if (denominator * denominator <= Epsilon) {
            if (numerator > 0) return false;
            continue;
        }
        float tPlane = numerator / denominator;
        if (denominator >= 0)
            tLeft = NetMax(tLeft, tPlane);
        else
            tRight = NetMin(tRight, tPlane);
        if (tLeft > tRight) return false;
    }
    if (directionOpt) {
        result = Dot(optVelocity, lineDirection) > 0 ? linePoint + tRight * lineDirection : linePoint + tLeft * lineDirection;
    } else {
        float tOpt = Clamp(Dot(lineDirection, optVelocity - linePoint), tLeft, tRight);
        result = linePoint + tOpt * lineDirection;
    }
    return true;
}

bool LinearProgram2(const Plane* planes, int planeNo, float radius, float radius2, Vec3 center2,
                    Vec3 optVelocity, bool directionOpt, Vec3& result) {
    const Plane& plane = planes[planeNo];
    float planeDist = Dot(plane.point, plane.normal);
    float radiusSq = radius * radius;
    if (planeDist * planeDist > radiusSq) return false;
    Vec3 planeCenter2;
    float planeRadiusSq2 = 0;
    if (radius2 > 0) {
        float planeDist2 = Dot(plane.point - center2, plane.normal);
        if (planeDist2 * planeDist2 > radius2 * radius2) return false;
        planeCenter2 = center2 + planeDist2 * plane.normal;
        planeRadiusSq2 = radius2 * radius2 - planeDist2 * planeDist2;
    }
    float planeRadiusSq = radiusSq - planeDist * planeDist;
    Vec3 planeCenter = planeDist * plane.normal;
    if (directionOpt) {
        Vec3 planeOpt = optVelocity - Dot(optVelocity, plane.normal) * plane.normal;
        float planeOptLengthSq = LengthSquared(planeOpt);
        result = planeOptLengthSq <= Epsilon ? planeCenter : planeCenter + std::sqrt(planeRadiusSq / planeOptLengthSq) * planeOpt;
    } else {
        result = optVelocity + Dot(plane.point - optVelocity, plane.normal) * plane.normal;
        if (LengthSquared(result) > radiusSq) result = PullInside(result, planeCenter, planeRadiusSq);
    }
    if (radius2 > 0 && LengthSquared(result - planeCenter2) > planeRadiusSq2)
        result = PullInside(result, planeCenter2, planeRadiusSq2);
    for (int i = 0; i < planeNo; i++) {
        const Plane& previous = planes[i];
        if (Dot(previous.normal, previous.point - result) <= 0) continue;
        Vec3 cross = Cross(previous.normal, plane.normal);
        if (LengthSquared(cross) <= Epsilon) return false;
        Vec3 lineDirection = SafeNormalize(cross);
        Vec3 lineNormal = Cross(lineDirection, plane.normal);
        Vec3 linePoint = plane.point + (Dot(previous.point - plane.point, previous.normal) / Dot(lineNormal, previous.normal)) * lineNormal;
        if (!LinearProgram1(planes, i, linePoint, lineDirection, radius, radius2, center2, optVelocity, directionOpt, result))
            return false;
    }
    return true;
}

int LinearProgram3(const Plane* planes, int count, float radius, float radius2, Vec3 center2, Vec3 optVelocity,
                   bool directionOpt, Vec3& result) {
    if (directionOpt)
        result = optVelocity * radius;
    else if (LengthSquared(optVelocity) > radius * radius)
        result = SafeNormalize(optVelocity) * radius;
    else
        result = optVelocity;
    if (radius2 > 0) {
        Vec3 offset = result - center2;
        float offsetLength = Length(offset);
        if (offsetLength > radius2) result = center2 + radius2 * offset / offsetLength;
    }
    for (int i = 0; i < count; i++) {
        if (Dot(planes[i].normal, planes[i].point - result) <= 0) continue;
        Vec3 kept = result;
        if (!LinearProgram2(planes, i, radius, radius2, center2, optVelocity, directionOpt, result)) {
            result = kept;
            return i;
        }
    }
    return count;
}

void LinearProgram4(const Plane* planes, int count, int beginPlane, float radius, float radius2, Vec3 center2,
                    std::vector<Plane>& projected, Vec3& result) {
    float distance = 0;
    for (int i = beginPlane; i < count; i++) {
        const Plane& plane = planes[i];
        if (!(Dot(plane.normal, plane.point - result) > distance)) continue;
        projected.clear();
        for (int j = 0; j < i; j++) {
            const Plane& other = planes[j];
            Vec3 cross = Cross(other.normal, plane.normal);
            Vec3 point;
            if (LengthSquared(cross) <= Epsilon) {
                if (Dot(plane.normal, other.normal) > 0) continue;
                point = 0.5f * (plane.point + other.point);
            } else {
                Vec3 lineNormal = Cross(cross, plane.normal);
                point = plane.point + (Dot(other.point - plane.point, other.normal) / Dot(lineNormal, other.normal)) * lineNormal;
            }
            projected.push_back({point, SafeNormalize(other.normal - plane.normal)});
        }
        Vec3 kept = result;
        int projectedCount = static_cast<int>(projected.size());
        if (LinearProgram3(projected.data(), projectedCount, radius, radius2, center2, plane.normal, true, result) < projectedCount)
            result = kept;
        distance = Dot(plane.normal, plane.point - result);
    }
}

float MoveTowards(float current, float target, float maxDelta) {
    return std::fabs(target - current) <= maxDelta ? target : current + maxDelta * Sign(target - current);
}

Vec3 AwayDirection(Vec3 relPos, float tieSign) {
    float distSq = LengthSquared(relPos);
    return distSq > 0 ? -relPos / std::sqrt(distSq) : Vec3{tieSign, 0, 0};
}

}  // namespace

void Agent::ComputeNeighbors(const Simulator& sim) {
    obstacleNeighbors_.clear();
    if (obstacleCheckEnable) {
        float rangeSq = neighborObstDist_ * neighborObstDist_;
        sim.kdTreeSphereObs_.Query(position_, rangeSq, [this](const Obstacle* obstacle, float& range) {
            float distSq = LengthSquared(position_ - obstacle->position_);
            if (distSq < range) obstacleNeighbors_.emplace_back(distSq, obstacle);
        });
    }
    agentNeighbors_.clear();
    if (maxNeighbors_ > 0 && agentCheckEnable) {
        float rangeSq = neighborDist_ * neighborDist_;
        size_t capacity = static_cast<size_t>(maxNeighbors_);
        sim.kdTree_.Query(position_, rangeSq, [this, capacity](const Agent* other, float& range) {
            if (!other->isActive || other == this) return;
            float distSq = LengthSquared(position_ - other->position_);
            if (!(distSq < range)) return;
            if (agentNeighbors_.size() < capacity) agentNeighbors_.emplace_back(distSq, other);
            size_t i = agentNeighbors_.size() - 1;
            while (i != 0 && distSq < agentNeighbors_[i - 1].first) {
                agentNeighbors_[i] = agentNeighbors_[i - 1];
                i--;
            }
            agentNeighbors_[i] = {distSq, other};
            if (agentNeighbors_.size() == capacity) range = agentNeighbors_.back().first;
        });
    }
}

void Agent::AppendAvoidancePlane(Vec3 relPos, Vec3 relVel, float combinedRadius, float invTimeHorizon,
                                 float invTimeStep, float share, float tieSign) {
    float distSq = LengthSquared(relPos);
    float combinedRadiusSq = combinedRadius * combinedRadius;
    Vec3 unitW, u;
    if (distSq > combinedRadiusSq) {
        Vec3 w = relVel - invTimeHorizon * relPos;
        float wLengthSq = LengthSquared(w);
        float dot = Dot(w, relPos);
        if (dot < 0 && dot * dot > combinedRadiusSq * wLengthSq) {
            float wLength = std::sqrt(wLengthSq);
            unitW = w / wLength;
            u = (combinedRadius * invTimeHorizon - wLength) * unitW;
        } else {
            float a = distSq;
            float b = Dot(relPos, relVel);
            float c = LengthSquared(relVel) - LengthSquared(Cross(relPos, relVel)) / (distSq - combinedRadiusSq);
            float tc = (b + std::sqrt(NetMax(0.0f, b * b - a * c))) / a;
            w = relVel - tc * relPos;
            float wLength = Length(w);
            unitW = wLength > 0 ? w / wLength : AwayDirection(relPos, tieSign);
            u = (combinedRadius * tc - wLength) * unitW;
        }
    } else {
        Vec3 w = relVel - invTimeStep * relPos;
        float wLength = Length(w);
        unitW = wLength > 0 ? w / wLength : AwayDirection(relPos, tieSign);
        u = (combinedRadius * invTimeStep - wLength) * unitW;
    }
    orcaPlanes_.push_back({velocity_ + share * u, unitW});
}

int Agent::AppendAngularPlanes(float t) {
    if (!(maxAngularSpeed_ > 0)) return 0;
    float maxAngle = maxAngularSpeed_ * t;
    if (maxAngle > 90) {
        std::fprintf(stderr, "maxAngularSpeed_ is too large :%.3f\n", maxAngularSpeed_);
        return 0;
    }
    Vec3 fwd = Rotate(direction_, Forward);
    Vec3 side = Cross(fwd, Up);
    if (!Differ(side, Vec3{})) side = Cross(fwd, Right);
    fwd = Normalize(fwd);
    side = Normalize(side);
    Vec3 up2 = Normalize(Cross(fwd, side));
    float radians = maxAngle * Deg2Rad;
    Vec3 along = NetMax(0.0f, std::cos(radians)) * fwd;
    float across = std::sin(radians);
    Vec3 a = along - across * side, b = along + across * side, c = along + across * up2, d = along - across * up2;
    Vec3 origin;
    orcaPlanes_.push_back(ThroughPoints(origin, c, a));
    orcaPlanes_.push_back(ThroughPoints(origin, a, d));
    orcaPlanes_.push_back(ThroughPoints(origin, d, b));
    orcaPlanes_.push_back(ThroughPoints(origin, b, c));
    return 4;
}

void Agent::LimitPreferredSpeed(float t) {
    if (maxAccel_ > 0) {
        if (maxAccelVectorLength > 0) {
            maxAccelVectorLength = -1;
            std::fprintf(stderr, "maxAccel_ maxAccelVectorLength can't > 0 at the same time ,change maxAccelVectorLength to -1\n");
        }
        float speed = MoveTowards(Length(lastPrefVelocity_), Length(prefVelocity_), maxAccel_ * t);
        Vec3 heading = Length(prefVelocity_) > 0 ? prefVelocity_ : lastPrefVelocity_;
        prefVelocity_ = SafeNormalize(heading) * speed;
    }
    lastPrefVelocity_ = prefVelocity_;
}

Vec3 Agent::SolveVelocity(const Plane* planes, int count, Vec3 prefVelocity, float t, std::vector<Plane>& scratch) const {
    float radius2 = maxAccelVectorLength * t;
    Vec3 result;
    int fail = LinearProgram3(planes, count, maxSpeed_, radius2, velocity_, prefVelocity, false, result);
    if (fail < count) LinearProgram4(planes, count, fail, maxSpeed_, radius2, velocity_, scratch, result);
    return result;
}

void Agent::ComputeNewVelocity(const Simulator& sim, std::vector<Plane>& scratch) {
    float t = sim.timeStep_;
    orcaPlanes_.clear();
    float invTimeHorizonObst = 1.0f / timeHorizonObst_;
    float invTimeStep = 1.0f / t;

    for (const auto& [distSq, obstacle] : obstacleNeighbors_) {
        Vec3 relPos = obstacle->position_ - position_;
        float combinedRadius = radius_ + obstacle->radius;
        if (obstacle->type == ObstacleType::Sphere) {
            AppendAvoidancePlane(relPos, velocity_, combinedRadius, invTimeHorizonObst, invTimeStep, 1.0f, -1.0f);
        } else if (obstacle->type == ObstacleType::Sphere_2) {
            float relDistSq = LengthSquared(relPos);
            if (relDistSq == 0) continue;
            Vec3 dir = relPos / std::sqrt(relDistSq);
            Vec3 point = relDistSq <= combinedRadius * combinedRadius
                             ? Vec3{}
                             : invTimeHorizonObst * relPos - invTimeHorizonObst * combinedRadius * dir;
            orcaPlanes_.push_back({point, -dir});
        } else {
            std::fprintf(stderr, "unknow ObstacleType:%d\n", static_cast<int>(obstacle->type));
        }
    }

    float radiusSq = radius_ * radius_;
    float obstacleRangeSq = neighborObstDist_ * neighborObstDist_;
    for (const InfinitePlane& obstaclePlane : sim.planeObstacles_) {
        Vec3 relPos = obstaclePlane.ClosestPointOnPlane(position_) - position_;
        float distSq = LengthSquared(relPos);
        if (distSq <= radiusSq) {
            orcaPlanes_.push_back({Vec3{}, obstaclePlane.normal});
        } else if (distSq <= obstacleRangeSq) {
            Vec3 dir = relPos / std::sqrt(distSq);
            orcaPlanes_.push_back({invTimeHorizonObst * (relPos - radius_ * dir), -dir});
        }
    }

    float invTimeHorizon = 1.0f / timeHorizon_;
    for (const auto& [distSq, other] : agentNeighbors_) {
        if (priority > other->priority) continue;
        float share = priority == other->priority ? 0.5f : 1.0f;
        float tieSign = id_ < other->id_ ? -1.0f : 1.0f;
        AppendAvoidancePlane(other->position_ - position_, velocity_ - other->velocity_, radius_ + other->radius_,
                             invTimeHorizon, invTimeStep, share, tieSign);
    }

    int angularPlaneCount = AppendAngularPlanes(t);
    LimitPreferredSpeed(t);

    int count = static_cast<int>(orcaPlanes_.size());
    newVelocity_ = SolveVelocity(orcaPlanes_.data(), count, prefVelocity_, t, scratch);
    newVelocityWithoutAngularSpeedLimit_ = newVelocity_;
    if (angularPlaneCount > 0) LimitTurn(count - angularPlaneCount, t, scratch);
}

bool Agent::IsTurningTowardsGoal(Vec3 fwd, float angularSpeed) const {
    if (!goalPositionEnable) return true;
    float turnRadius = Length(prefVelocity_) / angularSpeed;
    if (!std::isfinite(turnRadius)) return true;
    Vec3 toGoal = goalPosition - position_;
    Vec3 unitFwd = SafeNormalize(fwd), unitToGoal = SafeNormalize(toGoal);
    bool parallel = !Differ(unitFwd, unitToGoal) || !Differ(unitFwd, -unitToGoal);
    Vec3 axis = parallel ? Rotate(direction_, Up) : SafeNormalize(Cross(fwd, toGoal));
    Vec3 centre1 = turnRadius * Cross(axis, fwd);
    Vec3 centre2 = -centre1;
    float threshold = useNearTurnCircle ? turnRadius - 0.2f : turnRadius + 0.2f;
    return Length(toGoal - centre2) >= threshold && Length(toGoal - centre1) >= threshold;
}

void Agent::LimitTurn(int basePlaneCount, float t, std::vector<Plane>& scratch) {
    const Plane* base = orcaPlanes_.data();
    Vec3 want = basePlaneCount > 0 ? SolveVelocity(base, basePlaneCount, prefVelocity_, t, scratch) : prefVelocity_;
    newVelocityWithoutAngularSpeedLimit_ = want;
    if (!(LengthSquared(want) > Epsilon && Differ(want, newVelocity_))) return;
    if (rotateInPlaceEnable) {
        if (LengthSquared(newVelocity_) > Epsilon && AngleDegrees(want, newVelocity_) > maxMoveAngleWhenAngularSpeedLimit_)
            newVelocity_ = Vec3{};
        return;
    }
    Vec3 fwd = Rotate(direction_, Forward);
    float angle = AngleDegrees(fwd, want);
    float angularSpeed = maxAngularSpeed_ * Deg2Rad;
    bool near = IsTurningTowardsGoal(fwd, angularSpeed);
    useNearTurnCircle = near;
    Vec3 target = near ? want : -want;
    Vec3 turned = RotateTowards(fwd * Length(want), target, angularSpeed * t);
    turned *= 1.0f + (velocityPercentWhenAngle180 - 1.0f) * Clamp(angle / 180.0f, 0, 1);
    newVelocity_ = basePlaneCount > 0 ? SolveVelocity(base, basePlaneCount, turned, t, scratch) : turned;
}

void Agent::Update(float t) {
    velocity_ = newVelocity_;
    if (LengthSquared(velocity_) > Epsilon) {
        direction_ = LookRotation(velocity_);
    } else if (maxAngularSpeed_ > 0 && rotateInPlaceEnable && Differ(newVelocityWithoutAngularSpeedLimit_, newVelocity_) &&
               LengthSquared(newVelocityWithoutAngularSpeedLimit_) > Epsilon) {
        direction_ = RotateTowards(direction_, LookRotation(newVelocityWithoutAngularSpeedLimit_), maxAngularSpeed_ * t);
    }
    position_ += velocity_ * t;
}
