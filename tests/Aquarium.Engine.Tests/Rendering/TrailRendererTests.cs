using System.Numerics;

namespace Aquarium.Engine.Tests.Rendering;

public class TrailRendererTests
{
    private readonly EngineLoop _loop = new();

    [Fact]
    public void Frame_ObjectMoves_RecordsSpacedPointsAndDropsOldOnes()
    {
        TrailRenderer trail = new GameObject("fish").AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 1;

        for (int i = 0; i < 10; i++)
        {
            // Half a unit per frame: every other frame is far enough for a new point.
            trail.transform.position = new Vector3(i * 0.5f, 0, 0);
            _loop.Step(0.1);
        }

        // Points were added at x 0, 1, ..., 4 every 0.2 s; only those of the last half second remain.
        Assert.Equal(3, trail.positionCount);
        Assert.Equal(new Vector3(2, 0, 0), trail.GetPosition(0));
        Assert.Equal(new Vector3(4, 0, 0), trail.GetPosition(2));
    }

    [Fact]
    public void Frame_NotEmittingOrDisabled_AddsNothing()
    {
        TrailRenderer trail = new GameObject("fish").AddComponent<TrailRenderer>();
        trail.emitting = false;
        _loop.Step(0.1);
        trail.emitting = true;
        trail.enabled = false;
        _loop.Step(0.1);
        Assert.Equal(0, trail.positionCount);

        trail.enabled = true;
        _loop.Step(0.1);
        Assert.Equal(1, trail.positionCount);
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }
}
