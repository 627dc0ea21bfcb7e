using System.Numerics;

namespace Aquarium.Engine.Tests.Physics;

public class RigidbodyTests
{
    private readonly EngineLoop _loop = new();

    [Theory]
    [InlineData(true, false, -9.81f)]
    [InlineData(false, false, 0f)]
    [InlineData(true, true, 0f)]
    public void FixedUpdate_OneSecond_FallsOnlyWithGravityAndNotKinematic(bool useGravity, bool kinematic, float expectedSpeed)
    {
        Rigidbody body = new GameObject("stone").AddComponent<Rigidbody>();
        body.useGravity = useGravity;
        body.isKinematic = kinematic;
        _loop.Step(0.02);
        body.velocity = Vector3.Zero;

        for (int i = 0; i < 50; i++) _loop.Step(0.02);

        Assert.Equal(expectedSpeed, body.velocity.Y, 3);
    }

    [Fact]
    public void FixedUpdate_DragAndForce_SlowAndPushTheBody()
    {
        Rigidbody body = new GameObject("fish").AddComponent<Rigidbody>();
        body.useGravity = false;
        body.drag = 1;
        body.mass = 0.5f;
        body.AddForce(new Vector3(0, 0, 51)); // one tick: 51 / 0.5 · 0.02 = 2.04, then slowed by 1.02

        _loop.Step(0.02);

        Assert.Equal(2f, body.velocity.Z, 4);
        Assert.Equal(0.04f, body.transform.position.Z, 4);
    }
}
