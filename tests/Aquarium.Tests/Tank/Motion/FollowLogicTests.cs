using System.Numerics;
using Aquarium.Engine;
using Game;
using Xunit;

namespace Aquarium.Tests.Tank.Motion;

public class FollowLogicTests
{
    private const double Frame = 0.02;
    private readonly EngineLoop _loop = new();
    private readonly Transform _target = new GameObject("Target").transform;

    private FollowLogic MakeFollower(Vector3 position, bool noise)
    {
        var follower = new GameObject("Follower");
        follower.transform.position = position;
        FollowLogic follow = follower.AddComponent<FollowLogic>();
        follow.target = _target;
        follow.noiseEnable = noise;
        follow.noiseMin = new Vector3(-1, -0.5f, 0);
        follow.noiseMax = new Vector3(1, 0.5f, 2);
        follow.noiseFollowSpeed = 1f;
        follow.recordDeltaValue();
        return follow;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Update_NoTargetOrADestroyedOne_LeavesObjectWhereItIs(bool destroyed)
    {
        FollowLogic follow = MakeFollower(new Vector3(3, 2, 1), noise: false);
        if (destroyed)
        {
            EngineObject.DestroyImmediate(_target.gameObject);
            _target.position = new Vector3(9, 9, 9);
        }
        else follow.target = null;

        _loop.Step(Frame);

        Assert.Equal(new Vector3(3, 2, 1), follow.transform.position);
    }

    [Fact]
    public void Update_NoiseOff_KeepsRecordedOffsetWhileTargetMoves()
    {
        _target.position = new Vector3(1, 1, 1);
        FollowLogic follow = MakeFollower(new Vector3(4, 0, -2), noise: false);

        for (int frame = 1; frame <= 5; frame++)
        {
            _target.position = new Vector3(frame, 2 * frame, -frame);
            _loop.Step(Frame);
            Assert.Equal(_target.position + new Vector3(3, -1, -3), follow.transform.position);
        }
    }

    [Fact]
    public void Start_NoiseOn_DrawsTargetInsideTheBox()
    {
        Aquarium.Engine.Random.InitState(7);
        FollowLogic follow = MakeFollower(Vector3.Zero, noise: true);

        _loop.Step(Frame);

        Assert.InRange(follow.noiseTarget.X, -1f, 1f);
        Assert.InRange(follow.noiseTarget.Y, -0.5f, 0.5f);
        Assert.InRange(follow.noiseTarget.Z, 0f, 2f);
        Assert.NotEqual(Vector3.Zero, follow.noiseTarget);
    }

    [Fact]
    public void Update_DriftFarFromTarget_MovesOneStepTowardsIt()
    {
        FollowLogic follow = MakeFollower(new Vector3(0, 0, 0), noise: true);
        _loop.Step(Frame);
        follow.noiseCurrent = Vector3.Zero;
        follow.noiseTarget = new Vector3(0, 0, 1);

        _loop.Step(Frame);

        Assert.Equal(0.02f, follow.noiseCurrent.Z, 5);
        Assert.Equal(new Vector3(0, 0, 1), follow.noiseTarget);
        Assert.Equal(follow.noiseCurrent, follow.transform.position);
    }

    [Fact]
    public void Update_DriftWithinOneStep_ReachesTargetExactlyAndDrawsANewOne()
    {
        Aquarium.Engine.Random.InitState(3);
        FollowLogic follow = MakeFollower(new Vector3(0, 0, 0), noise: true);
        _loop.Step(Frame);
        var reached = new Vector3(0.3f, 0.1f, 0.7f);
        follow.noiseCurrent = reached - new Vector3(0.01f, 0f, 0.005f);
        follow.noiseTarget = reached;

        _loop.Step(Frame);

        Assert.Equal(reached, follow.noiseCurrent);
        Assert.NotEqual(reached, follow.noiseTarget);
        Assert.Equal(reached, follow.transform.position);
    }
}
