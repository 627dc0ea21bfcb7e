using System.Numerics;
using Aquarium.Engine;
using Game;
using Xunit;

namespace Aquarium.Tests.Tank.Water;

public sealed class UnderwaterEffectTests : IDisposable
{
    private readonly EngineLoop _loop = new();
    private readonly BlitRecorder _device = new();
    private readonly Camera _camera;
    private readonly RenderTexture _screen = new(64, 32, 0) { name = "screen" };

    public UnderwaterEffectTests()
    {
        _camera = new GameObject("Camera").AddComponent<Camera>();
        _camera.targetTexture = _screen;
    }

    public void Dispose() => _device.Dispose();

    [Fact]
    public void OnRenderImage_WithShader_FiltersAcrossIntoAHalfWidthTemporaryThenDown()
    {
        UnderwaterEffect effect = _camera.gameObject.AddComponent<UnderwaterEffect>();
        effect.m_UnderwaterShader = Shader.FromSource("Test/Filter", "void main() {}", "uniform vec4 offsets;");
        effect.m_UnderwaterColorFade = 0.4f;
        _loop.Step(0.02);

        _camera.Render();

        Assert.Equal(2, _device.Blits.Count);
        BlitRecorder.Blit across = _device.Blits[0], down = _device.Blits[1];
        Assert.Same(effect.m_UnderwaterMaterial, across.Material);
        Assert.Equal((0, 0), (across.Pass, down.Pass));
        Assert.Equal(new Vector4(1, 0, 0, 0), across.Vectors["offsets"]);
        Assert.Equal(new Vector4(0, 1, 0, 0), down.Vectors["offsets"]);
        Assert.Equal(new Vector4(0.086f, 0.216f, 0.714f, 1f), across.Vectors["_DepthColor"]);
        Assert.Equal(0.4f, across.Floats["_UnderwaterColorFade"]);
        RenderTexture temporary = Assert.IsType<RenderTexture>(across.Destination);
        Assert.Same(temporary, down.Source);
        Assert.Equal((32, 32), (temporary.width, temporary.height));
        Assert.Same(_screen, down.Destination);
        // Released: the pool hands the same target out again.
        Assert.Same(temporary, RenderTexture.GetTemporary(32, 32));
    }

    [Fact]
    public void OnDestroy_AfterStart_DestroysItsOwnMaterial()
    {
        UnderwaterEffect effect = _camera.gameObject.AddComponent<UnderwaterEffect>();
        effect.m_UnderwaterShader = Shader.FromSource("Test/Filter", "void main() {}", "uniform vec4 offsets;");
        _loop.Step(0.02);
        Material material = effect.m_UnderwaterMaterial!;

        EngineObject.Destroy(effect);
        _loop.Step(0.02);

        Assert.False(EngineObject.IsAlive(material));
    }

    [Fact]
    public void OnRenderImage_NoShader_PassesTheImageThrough()
    {
        UnderwaterEffect effect = _camera.gameObject.AddComponent<UnderwaterEffect>();
        effect.m_UnderwaterShader = null;
        _loop.Step(0.02);

        _camera.Render();

        Assert.Null(effect.m_UnderwaterMaterial);
        BlitRecorder.Blit blit = Assert.Single(_device.Blits);
        Assert.Null(blit.Material);
        Assert.Same(_screen, blit.Destination);
    }
}
