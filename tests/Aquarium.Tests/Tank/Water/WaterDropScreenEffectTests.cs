using Aquarium.Engine;
using QXFramework.Game;
using Xunit;

namespace Aquarium.Tests.Tank.Water;

public sealed class WaterDropScreenEffectTests : IDisposable
{
    private const double Frame = 0.25;
    private readonly EngineLoop _loop = new();
    private readonly BlitRecorder _device = new();
    private readonly Camera _camera;
    private readonly RenderTexture _screen = new(64, 32, 0) { name = "screen" };
    private readonly Material _material = new(Shader.FromSource("Test/Drops", "void main() {}", "uniform float _MoveTime; uniform float _ShiftX;")) { name = "drops" };
    private readonly WaterDropScreenEffect _drops;

    public WaterDropScreenEffectTests()
    {
        var cameraObject = new GameObject("Camera");
        _camera = cameraObject.AddComponent<Camera>();
        _camera.targetTexture = _screen;
        _drops = cameraObject.AddComponent<WaterDropScreenEffect>();
        _drops.material = _material;
    }

    public void Dispose() => _device.Dispose();

    /// <summary>One frame: the loop's ticks, then the camera's render with its image effects.</summary>
    /// <returns>The drop effect's copy into the screen, or null when the camera drew straight into the screen without one.</returns>
    private BlitRecorder.Blit? RenderFrame()
    {
        _loop.Step(Frame);
        int blits = _device.Blits.Count, targets = _device.Targets.Count;
        _camera.Render();
        if (_device.Blits.Count == blits)
        {
            Assert.Equal([_screen], _device.Targets.Skip(targets));
            return null;
        }
        Assert.Equal(blits + 1, _device.Blits.Count);
        return _device.Blits[^1];
    }

    [Fact]
    public void OnRenderImage_DefaultsOverSixSeconds_FadeWaitsThreeSecondsAndShiftGrowsLinearly()
    {
        _loop.Step(Frame);
        _drops.startEffect();

        for (int frame = 0; frame <= 24; frame++)
        {
            BlitRecorder.Blit blit = RenderFrame()!;
            float t = frame * (float)Frame;
            Assert.Same(_material, blit.Material);
            Assert.Same(_screen, blit.Destination);
            Assert.Equal(Math.Clamp((t - 3f) / 3f, 0f, 1f), blit.Floats["_MoveTime"], 5);
            Assert.Equal(t / 6f * 0.1f, blit.Floats["_ShiftX"], 5);
        }

        // Ended, the effect would copy the image unchanged: the camera draws straight into the screen.
        Assert.False(_drops.isPlay);
        Assert.Null(RenderFrame());
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 3f)]
    [InlineData(6f, 0f)]
    public void OnRenderImage_ZeroDurations_HandTheShaderNumbersAndEnd(float total, float fade)
    {
        _drops.totalDuration = total;
        _drops.fadeDuration = fade;
        _loop.Step(Frame);
        _drops.startEffect();

        for (int frame = 0; frame < 40 && _drops.isPlay; frame++)
        {
            BlitRecorder.Blit blit = RenderFrame()!;
            Assert.InRange(blit.Floats["_MoveTime"], 0f, 1f);
            Assert.InRange(blit.Floats["_ShiftX"], 0f, _drops.dropDistance);
        }

        Assert.False(_drops.isPlay);
    }

    [Fact]
    public void startEffect_WhileRunning_DoesNotRestartButAfterTheEndStartsFromZero()
    {
        _loop.Step(Frame);
        _drops.startEffect();
        for (int frame = 0; frame < 8; frame++) RenderFrame();
        Assert.Equal(2f, _drops.currentPlayTime);

        _drops.startEffect();
        Assert.Equal(2f, _drops.currentPlayTime);

        while (_drops.isPlay) RenderFrame();
        _drops.startEffect();
        Assert.True(_drops.isPlay);
        Assert.Equal(0f, _drops.currentPlayTime);
        Assert.Equal(0f, RenderFrame()!.Floats["_ShiftX"]);
    }

    [Fact]
    public void Render_NoMaterial_DrawsStraightToTheScreenAndTimeStands()
    {
        _drops.material = null;
        _loop.Step(Frame);
        _drops.startEffect();

        for (int frame = 0; frame < 3; frame++)
            Assert.Null(RenderFrame());

        Assert.True(_drops.isPlay);
        Assert.Equal(0f, _drops.currentPlayTime);
    }

    [Fact]
    public void OnDestroy_AfterPlaying_RestoresTheMaterialValuesFoundAtStart()
    {
        _material.SetFloat("_MoveTime", 0.3f);
        _material.SetFloat("_ShiftX", 0.7f);
        _drops.playOnStart = true;

        for (int frame = 0; frame < 20; frame++) RenderFrame();
        Assert.NotEqual(0.7f, _material.GetFloat("_ShiftX"));

        EngineObject.DestroyImmediate(_drops);

        Assert.Equal(0.3f, _material.GetFloat("_MoveTime"));
        Assert.Equal(0.7f, _material.GetFloat("_ShiftX"));
    }

    [Fact]
    public void Start_PlayOnStart_StartsTheAnimation()
    {
        _drops.playOnStart = true;

        RenderFrame();

        Assert.True(_drops.isPlay);
        Assert.Equal((float)Frame, _drops.currentPlayTime);
    }
}
