using System.Numerics;
using Aquarium.Engine;
using Game;
using QXFramework.Game;
using Xunit;

namespace Aquarium.Tests.Tank.Water;

public sealed class DiveCameraTests : IDisposable
{
    private readonly EngineLoop _loop = new();
    private readonly DiveCamera _rig;
    private readonly WaterDropScreenEffect _drops;
    private readonly InputSnapshot _input = new();

    public DiveCameraTests()
    {
        var cameraObject = new GameObject("Camera");
        cameraObject.transform.position = new Vector3(0, 2, -10);
        _drops = cameraObject.AddComponent<WaterDropScreenEffect>();
        _rig = cameraObject.AddComponent<DiveCamera>();
        var surface = new GameObject("Surface");
        surface.transform.position = new Vector3(0, 3, 0);
        _rig.surface = surface.transform;
        _rig.lookAt = new GameObject("Centre").transform;
        Input.Reset();
    }

    public void Dispose() => Input.Reset();

    private void Frame()
    {
        Input.Update(_input);
        _loop.Step(0.25);
    }

    [Fact]
    public void Update_WheelAndKeys_MoveTheHeightWithinItsRange()
    {
        Frame();
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, -2, 10)), _rig.transform.forward) < 1e-4f);

        _input.scrollDelta = 2f;
        Frame();
        _input.scrollDelta = 0f;
        Assert.Equal(3f, _rig.transform.position.Y, 4);

        _input.keys[(int)KeyCode.Q] = true;
        Frame();
        Assert.Equal(2.5f, _rig.transform.position.Y, 4);

        for (int i = 0; i < 10; i++) Frame();
        Assert.Equal(_rig.minHeight, _rig.transform.position.Y);
    }

    [Fact]
    public void SetHeight_ComingUpThroughTheSurface_StartsTheDropsOnce()
    {
        Frame();

        _rig.SetHeight(2.9f);
        Assert.False(_drops.isPlay);
        _rig.SetHeight(3.5f);
        Assert.True(_drops.isPlay);

        _drops.isPlay = false;
        _rig.SetHeight(4f);
        Assert.False(_drops.isPlay);
    }
}
