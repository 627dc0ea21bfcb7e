using System.Numerics;
using Aquarium.Engine;
using Game;
using Xunit;

namespace Aquarium.Tests.Tank.Motion;

public class SpinLogicTests
{
    private readonly EngineLoop _loop = new();
    private readonly SpinLogic _spin = new GameObject("Spinner").AddComponent<SpinLogic>();

    /// <summary>The object's heading about the world up axis, in degrees.</summary>
    private float Heading => MathF.Atan2(_spin.transform.forward.X, _spin.transform.forward.Z) * MathEx.Rad2Deg;

    [Fact]
    public void Spin_TapThenRelease_EasesUpInSteps()
    {
        _spin.Spin(pressedThisFrame: true, held: true, pointerMoveX: 0f);
        Assert.Equal(0f, _spin.f_difX);

        for (int frame = 1; frame <= 14; frame++)
        {
            float before = Heading;
            _spin.Spin(false, false, 0f);
            float expected = MathF.Min(0.05f * frame, 0.5f);
            Assert.Equal(expected, _spin.f_difX, 4);
            Assert.Equal(expected, Heading - before, 3);
        }
    }

    [Theory]
    [InlineData(0.52f, 0.52f)]
    [InlineData(0.47f, 0.52f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1.95f)]
    [InlineData(0f, 0.05f)]
    public void Spin_Coasting_OneFrame(float before, float after)
    {
        _spin.f_difX = before;

        _spin.Spin(false, false, 0f);

        Assert.Equal(after, _spin.f_difX, 5);
    }

    [Fact]
    public void Spin_ReleasedFast_SlowsUntilItSettles()
    {
        _spin.f_difX = 2f;
        _spin.i_direction = -1;

        for (int frame = 0; frame < 60; frame++) _spin.Spin(false, false, 0f);

        Assert.InRange(_spin.f_difX, 0.5f, 0.55f);
        float before = Heading;
        _spin.Spin(false, false, 0f);
        Assert.Equal(-_spin.f_difX, Heading - before, 3);
    }

    [Fact]
    public void Spin_SteadyDragRight_TurnsTwiceTheDragAgainstIt()
    {
        _spin.f_lastX = 0f;

        _spin.Spin(false, true, 3f);
        Assert.Equal((3f, -1), (_spin.f_difX, _spin.i_direction));
        float before = Heading;
        _spin.Spin(false, true, 3f);

        Assert.Equal(6f, _spin.f_difX);
        Assert.Equal(-6f, Heading - before, 3);
        Assert.Equal(-3f, _spin.f_lastX);
    }

    [Fact]
    public void Spin_DragLeft_TurnsPositive()
    {
        _spin.Spin(false, true, -2f);

        Assert.Equal((2f, 1), (_spin.f_difX, _spin.i_direction));
        Assert.Equal(2f, Heading, 3);
    }

    [Fact]
    public void Update_PressDragAndRelease_SpinsFromThePointer()
    {
        var snapshot = new InputSnapshot { pointerPosition = new Vector2(100, 50) };
        Input.Reset();
        Input.Update(snapshot);
        _loop.Step(0.02);

        snapshot.buttons[0] = true;
        Input.Update(snapshot);
        _loop.Step(0.02);
        Assert.Equal(0f, _spin.f_difX);

        // 30 pixels to the right is 3 on the "Mouse X" axis.
        snapshot.pointerPosition = new Vector2(130, 50);
        Input.Update(snapshot);
        _loop.Step(0.02);
        Assert.Equal((3f, -1), (_spin.f_difX, _spin.i_direction));

        snapshot.buttons[0] = false;
        Input.Update(snapshot);
        _loop.Step(0.02);
        Input.Reset();
        Assert.Equal(2.95f, _spin.f_difX, 4);
    }

    [Fact]
    public void rotate_AboutRotatePoint_UsesThePointCapturedAtStart()
    {
        var pivot = new GameObject("Pivot");
        _spin.enableRotatePosition = true;
        _spin.rotatePoint = pivot.transform;
        _loop.Step(0.02);
        _spin.enabled = false;
        pivot.transform.position = new Vector3(50, 0, 0);
        _spin.transform.SetPositionAndRotation(new Vector3(1, 0, 0), Quaternion.Identity);

        _spin.rotate(90f);

        Assert.Equal(Vector3.Zero, _spin.rotatePosition);
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), _spin.transform.position) < 1e-5f, $"{_spin.transform.position}");
    }

    [Fact]
    public void rotate_WithoutRotatePoint_TurnsInPlace()
    {
        _spin.transform.position = new Vector3(1, 0, 0);

        _spin.rotate(90f);

        Assert.Equal(new Vector3(1, 0, 0), _spin.transform.position);
        Assert.Equal(90f, Heading, 3);
    }
}
