using System.Numerics;
using Aquarium.Engine;
using Game;
using Xunit;

namespace Aquarium.Tests.Tank.Water;

public sealed class UnderwaterTests : IDisposable
{
    private static readonly Color SkyFog = new(0.6f, 0.7f, 0.8f, 1f);
    private readonly WaterScene _scene = new(withUnderwater: true);
    private readonly Underwater _underwater;
    private readonly GameObject _stuff = new("Underwater stuff");
    private readonly Material _bubbles = new(Shader.FromSource("Test/Bubbles", "void main() {}", "uniform vec4 _TintColor;")) { name = "bubbles" };

    public UnderwaterTests()
    {
        _underwater = _scene.Underwater;
        _underwater.envFogColor = SkyFog;
        _underwater.underwaterStuff = _stuff;
        _underwater.waterBubblesMat = _bubbles;
        _stuff.SetActive(false);
        RenderSettings.fogDensity = 0.5f;
        RenderSettings.fogColor = new Color(1, 0, 0, 1);
    }

    public void Dispose()
    {
        RenderSettings.fogDensity = 0.01f;
        RenderSettings.fogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
    }

    private Shader SurfaceShader => _scene.SurfaceMaterial.shader;

    [Theory]
    [InlineData(-0.001f, false)]
    [InlineData(-0.0011f, true)]
    [InlineData(0f, false)]
    [InlineData(-3f, true)]
    [InlineData(2f, false)]
    public void IsUnderwater_CameraHeight_ComparesWithTheMargin(float height, bool expected)
    {
        _scene.Camera.transform.position = new Vector3(0, WaterScene.SurfaceHeight + height, 0);

        Assert.Equal(expected, _underwater.IsUnderwater(_scene.Camera));
    }

    [Fact]
    public void OnWillRenderObject_StayingAbove_SetsOnlyTheLevelOfDetail()
    {
        SurfaceShader.maximumLOD = 7;

        _scene.Camera.Render();

        Assert.Equal(100, SurfaceShader.maximumLOD);
        Assert.False(_underwater.wasUnderwater);
        Assert.Equal(0.5f, RenderSettings.fogDensity);
        Assert.Null(_scene.Camera.GetComponent<UnderwaterEffect>());
        Assert.False(_scene.Reflection.m_BackSide);
    }

    [Fact]
    public void OnWillRenderObject_Diving_AppliesTheUnderwaterLookOnce()
    {
        _scene.PlaceCamera(new Vector3(0, -2, -6));

        _scene.Camera.Render();

        Assert.True(_underwater.wasUnderwater);
        Assert.Equal(0.05f, RenderSettings.fogDensity);
        Assert.Equal(new Color(0, 0, 1, 1), RenderSettings.fogColor);
        Assert.True(_scene.Reflection.m_BackSide);
        Assert.True(_stuff.activeSelf);
        Assert.Equal(new Color(0.27f, 0.27f, 0.27f, 1f), _bubbles.GetColor("_TintColor"));
        Assert.Equal(50, SurfaceShader.maximumLOD);
        UnderwaterEffect effect = Assert.IsType<UnderwaterEffect>(_scene.Camera.GetComponent<UnderwaterEffect>());
        Assert.True(effect.enabled);

        // Staying under: the fog and the rest stay as they are; the effect and the level are set again.
        RenderSettings.fogDensity = 0.9f;
        _stuff.SetActive(false);
        effect.enabled = false;
        SurfaceShader.maximumLOD = 7;
        _scene.Camera.Render();

        Assert.Equal(0.9f, RenderSettings.fogDensity);
        Assert.False(_stuff.activeSelf);
        Assert.True(effect.enabled);
        Assert.Equal(50, SurfaceShader.maximumLOD);
        Assert.Single(_scene.Camera.GetComponents<UnderwaterEffect>());
    }

    [Fact]
    public void OnWillRenderObject_Surfacing_RestoresTheAboveWaterLook()
    {
        _scene.PlaceCamera(new Vector3(0, -2, -6));
        _scene.Camera.Render();

        _scene.PlaceCamera(new Vector3(0, 3, -6));
        _scene.Camera.Render();

        Assert.False(_underwater.wasUnderwater);
        Assert.Equal(0.005f, RenderSettings.fogDensity);
        Assert.Equal(SkyFog, RenderSettings.fogColor);
        Assert.False(_scene.Reflection.m_BackSide);
        Assert.False(_stuff.activeSelf);
        Assert.Equal(new Color(5f / 255f, 5f / 255f, 5f / 255f, 1f), _bubbles.GetColor("_TintColor"));
        Assert.Equal(100, SurfaceShader.maximumLOD);
        Assert.False(_scene.Camera.GetComponent<UnderwaterEffect>()!.enabled);
    }

    [Fact]
    public void OnWillRenderObject_OtherCameraBelow_GetsNoEffectAdded()
    {
        Camera other = new GameObject("Other").AddComponent<Camera>();
        other.transform.position = new Vector3(0, -1, -4);

        other.Render();

        Assert.Null(other.GetComponent<UnderwaterEffect>());
        Assert.True(_underwater.wasUnderwater);
        Assert.Equal(50, SurfaceShader.maximumLOD);
    }
}
