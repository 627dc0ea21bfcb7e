using Aquarium.Engine;
using Game;
using Xunit;

namespace Aquarium.Tests.Tank.Water;

public sealed class UnderwaterLookTests : IDisposable
{
    private readonly EngineLoop _loop = new();

    public UnderwaterLookTests() => Shader.searchDirectory = Path.Combine(GameTankScene.GameContent, "Shaders");

    public void Dispose() => RenderSettings.Reset();

    [Theory]
    [InlineData(0.6f, 2)]
    [InlineData(0f, 0)]
    public void LateUpdate_EachFrame_DrawsTheCausticTileTheLitProgramsSampleUnlessThereAreNoCaustics(float strength, int tiles)
    {
        using var device = new BlitRecorder();
        UnderwaterLook look = MakeLook(strength);

        _loop.Step(0.02);
        _loop.Step(0.02);

        BlitRecorder.Blit[] drawn = [.. device.Blits.Where(b => b.Material?.shader.name == UnderwaterLook.CausticShaderName)];
        Assert.Equal(tiles, drawn.Length);
        if (tiles == 0)
            return;
        RenderTexture tile = Assert.IsType<RenderTexture>(Shader.globalTextures[UnderwaterLook.CausticTextureProperty]);
        Assert.All(drawn, b => Assert.Same(tile, b.Destination));
        Assert.Equal((look.causticTextureSize, look.causticTextureSize), (tile.width, tile.height));
    }

    [Fact]
    public void OnDestroy_TheLook_TakesItsCausticTileAway()
    {
        using var device = new BlitRecorder();
        UnderwaterLook look = MakeLook(0.6f);
        _loop.Step(0.02);
        RenderTexture tile = (RenderTexture)Shader.globalTextures[UnderwaterLook.CausticTextureProperty];

        EngineObject.Destroy(look.gameObject);
        _loop.Step(0.02);

        Assert.False(Shader.globalTextures.ContainsKey(UnderwaterLook.CausticTextureProperty));
        Assert.False(EngineObject.IsAlive(tile));
    }

    private static UnderwaterLook MakeLook(float strength)
    {
        UnderwaterLook look = new GameObject("Look").AddComponent<UnderwaterLook>();
        look.causticStrength = strength;
        return look;
    }
}
