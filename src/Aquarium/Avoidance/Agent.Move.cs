using System.Numerics;

namespace QXROV;

public sealed partial class Agent
{
    /// <summary>Phase two, the move step: adopts the new velocity, turns the facing and moves.</summary>
    /// <remarks>
    /// A moving agent faces along its velocity. A stopped agent that rotates in place turns towards
    /// the velocity it wants by at most <see cref="maxAngularSpeed_"/> × t degrees per step.
    /// </remarks>
    internal void Update()
    {
        float t = sim_.timeStep_;
        velocity_ = newVelocity_;
        if (velocity_.LengthSquared() > RVOMath.RVO_EPSILON)
        {
            direction_ = AgentRotation.LookRotation(velocity_);
        }
        else if (maxAngularSpeed_ > 0f && rotateInPlaceEnable
                 && RVOMath.Differ(newVelocityWithoutAngularSpeedLimit_, newVelocity_)
                 && newVelocityWithoutAngularSpeedLimit_.LengthSquared() > RVOMath.RVO_EPSILON)
        {
            Quaternion wanted = AgentRotation.LookRotation(newVelocityWithoutAngularSpeedLimit_);
            direction_ = AgentRotation.RotateTowards(direction_, wanted, maxAngularSpeed_ * t);
        }
        position_ += velocity_ * t;
    }
}
