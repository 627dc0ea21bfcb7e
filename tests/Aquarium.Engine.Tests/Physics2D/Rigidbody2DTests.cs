using System.Numerics;

namespace Aquarium.Engine.Tests.Physics2D;

public class Rigidbody2DTests
{
    private readonly EngineLoop _loop = new();

    [Fact]
    public void FixedUpdate_FreeBody_FallsAndTakesForces()
    {
        Rigidbody2D body = new GameObject("pebble").AddComponent<Rigidbody2D>();
        body.mass = 2;
        _loop.Step(0.02);
        body.velocity = Vector2.Zero;
        Vector3 start = body.transform.position;

        body.AddForce(new Vector2(100, 0)); // for one tick of 0.02 s on a mass of 2: +1 unit per second
        for (int i = 0; i < 50; i++) _loop.Step(0.02);

        Assert.Equal(1f, body.velocity.X, 3);
        Assert.Equal(-9.81f, body.velocity.Y, 3);
        Assert.Equal(1f, body.transform.position.X - start.X, 3);
        // Gravity adds before moving, so the fall is 9.81·Σk·0.02² for k = 1..50.
        Assert.Equal(-9.81f * 1275 * 0.0004f, body.transform.position.Y - start.Y, 3);
    }

    [Fact]
    public void FixedUpdate_KinematicBody_KeepsItsVelocityAndTurns()
    {
        Rigidbody2D body = new GameObject("float").AddComponent<Rigidbody2D>();
        body.isKinematic = true;
        body.velocity = new Vector2(2, 0);
        body.angularVelocity = 90;
        body.AddForce(new Vector2(0, 1000));

        for (int i = 0; i < 50; i++) _loop.Step(0.02);

        Assert.Equal(new Vector2(2, 0), body.velocity);
        Assert.Equal(2f, body.transform.position.X, 3);
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitX, body.transform.rotation).Y, 3);
    }
}
