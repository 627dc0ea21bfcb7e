using System.Numerics;
using Aquarium.Engine;
using Game;
using Xunit;

namespace Aquarium.Tests.Tank.Motion;

public class FollowObjectTests
{
    private readonly EngineLoop _loop = new();

    /// <summary>Moves its object in the frame tick, before any late tick runs.</summary>
    private sealed class Mover : Behaviour
    {
        protected override void Update() => transform.position += new Vector3(1, 0, 0);
    }

    [Fact]
    public void LateUpdate_LeaderMovedThisFrame_FollowsAtOffset()
    {
        var leader = new GameObject("Leader");
        leader.AddComponent<Mover>();
        FollowObject follow = new GameObject("Follower").AddComponent<FollowObject>();
        follow.followObject = leader.transform;
        follow.offset = new Vector3(0, 2, -1);

        _loop.Step(0.02);
        _loop.Step(0.02);

        Assert.Equal(new Vector3(2, 2, -1), follow.transform.position);
    }

    [Fact]
    public void LateUpdate_NoObjectToFollow_StaysPut()
    {
        FollowObject follow = new GameObject("Follower").AddComponent<FollowObject>();
        follow.transform.position = new Vector3(5, 5, 5);

        _loop.Step(0.02);

        Assert.Equal(new Vector3(5, 5, 5), follow.transform.position);
    }
}
