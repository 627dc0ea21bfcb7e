using Aquarium.Engine;
using Game;
using Xunit;

namespace Aquarium.Tests.Tank.Water;

public sealed class UnderwaterLookTests : IDisposable
{
    private readonly EngineLoop _loop = new();

    public UnderwaterLookTests() => Shader.searchDirectory = Path.Combine(GameTankScene.GameContent, "Shaders");

    public void Dispose() => RenderSettings.Reset();

    [Fact]
    public void LateUpdate_FramesSlowerThanTheTileRate_EachDrawOneCausticTileWhileTheLitProgramsSampleTheOneDrawnTheFrameBefore()
    {
        using var device = new BlitRecorder();
        UnderwaterLook look = MakeLook(0.6f);
        _loop.Step(0.04);

        for (int frame = 0; frame < 3; frame++)
        {
            RenderTexture lastDrawn = CausticTiles(device)[^1];
            int before = CausticTiles(device).Length;

            _loop.Step(0.04);

            RenderTexture[] tiles = CausticTiles(device);
            Assert.Equal(before + 1, tiles.Length);
            Assert.Same(lastDrawn, Shader.globalTextures[UnderwaterLook.CausticTextureProperty]);
            Assert.NotSame(lastDrawn, tiles[^1]);
            Assert.Equal((look.causticTextureSize, look.causticTextureSize), (tiles[^1].width, tiles[^1].height));
        }
    }

    [Theory]
    [InlineData(30f, 1 / 120.0, 4)]
    [InlineData(30f, 1 / 30.0, 1)]
    [InlineData(20f, 0.02, 3)]
    [InlineData(0f, 0.005, 1)]
    public void LateUpdate_FramesFasterThanTheTileRate_DrawATileOnlyWhenOneIsDueAndShowTheNewestFinishedOne(
        float tilesPerSecond, double frameSeconds, int framesPerTile)
    {
        using var device = new BlitRecorder();
        UnderwaterLook look = MakeLook(0.6f);
        look.causticTilesPerSecond = tilesPerSecond;
        _loop.Step(frameSeconds);
        RenderTexture? newestBefore = CausticTiles(device)[^1];

        var drawnPerFrame = new List<int>();
        for (int frame = 0; frame < 4 * framesPerTile; frame++)
        {
            int before = CausticTiles(device).Length;
            _loop.Step(frameSeconds);
            RenderTexture[] tiles = CausticTiles(device);
            drawnPerFrame.Add(tiles.Length - before);
            // Shown: the newest tile of an earlier frame, never one still being drawn.
            Assert.Same(newestBefore, Shader.globalTextures[UnderwaterLook.CausticTextureProperty]);
            newestBefore = tiles[^1];
        }

        // One tile every framesPerTile frames, none between.
        int[] expected = [.. Enumerable.Range(1, drawnPerFrame.Count).Select(frame => frame % framesPerTile == 0 ? 1 : 0)];
        Assert.Equal(expected, drawnPerFrame);
    }

    [Fact]
    public void LateUpdate_WithoutCaustics_DrawsNoTile()
    {
        using var device = new BlitRecorder();
        MakeLook(0f);

        _loop.Step(0.02);
        _loop.Step(0.02);

        Assert.Empty(CausticTiles(device));
        Assert.False(Shader.globalTextures.ContainsKey(UnderwaterLook.CausticTextureProperty));
    }

    [Fact]
    public void OnDestroy_TheLook_TakesItsCausticTileAway()
    {
        using var device = new BlitRecorder();
        UnderwaterLook look = MakeLook(0.6f);
        _loop.Step(0.04);
        _loop.Step(0.04);
        RenderTexture[] tiles = [.. CausticTiles(device).Distinct()];

        EngineObject.Destroy(look.gameObject);
        _loop.Step(0.02);

        Assert.False(Shader.globalTextures.ContainsKey(UnderwaterLook.CausticTextureProperty));
        Assert.Equal(2, tiles.Length);
        Assert.All(tiles, tile => Assert.False(EngineObject.IsAlive(tile)));
    }

    private static RenderTexture[] CausticTiles(BlitRecorder device) =>
        [.. device.Blits.Where(b => b.Material?.shader.name == UnderwaterLook.CausticShaderName).Select(b => b.Destination!)];

    private static UnderwaterLook MakeLook(float strength)
    {
        UnderwaterLook look = new GameObject("Look").AddComponent<UnderwaterLook>();
        look.causticStrength = strength;
        return look;
    }
}
