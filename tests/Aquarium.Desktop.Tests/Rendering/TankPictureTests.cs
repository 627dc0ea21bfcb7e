using System.Numerics;
using Aquarium.Engine;
using Game;
using QXFramework.LuaBridge;

namespace Aquarium.Desktop.Tests.Rendering;

using Color = Aquarium.Engine.Color;

/// <summary>The tank as the player sees it, drawn in the window: many kinds of fish, and fish that swim.</summary>
[Collection(WindowCollection.Name)]
public sealed class TankPictureTests(WindowFixture window) : IDisposable
{
    private const double FrameSeconds = 1 / 60.0;

    /// <summary>How far a pixel's colour must move, in any channel, to count as changed.</summary>
    private const float Changed = 0.08f;

    public void Dispose()
    {
        TankPopulation.fishCountOverride = null;
        LuaEnvManager.Dispose();
    }

    [WindowFact]
    public void TankScene_Drawn_ShowsFiveFishHuesAndFishThatMoveWhileTheCameraStandsStill()
    {
        var (loop, backend) = window.MakeLoop();
        // The tank from content/, as `aquarium --scene Tank --fish 150` plays it.
        Assert.True(PlayCommand.SetUpScene(new PlayOptions { scene = PlayOptions.TankScene, fish = 150 }));
        for (int i = 0; i < 90; i++) loop.Step(FrameSeconds);
        Color[] withFish = backend.Screen;
        bool[] fish = FishOutlines(backend, withFish, TankRegion());
        int fishPixels = fish.Count(inside => inside);

        Assert.True(fishPixels > 2000, $"only {fishPixels} pixels of the tank show fish");
        int[] hues = HueCounts(withFish, fish);
        // A hue counts when at least 1 % of the fish show it: the kinds' own colours, not their shading.
        int distinct = hues.Count(count => count >= fishPixels / 100);
        Assert.True(distinct >= 5, $"fish show {distinct} distinct hues; pixels per 30-degree hue: {string.Join(", ", hues)}");

        Matrix4x4 pose = Camera.main!.transform.localToWorldMatrix;
        for (int i = 0; i < 30; i++) loop.Step(FrameSeconds);
        Assert.Equal(pose, Camera.main.transform.localToWorldMatrix);
        Color[] later = backend.Screen;
        int moved = 0;
        for (int i = 0; i < fish.Length; i++)
            if (fish[i] && Differs(withFish[i], later[i])) moved++;
        // The shaders' clock stands still in the test window, so only the fish (bodies and strokes) change the picture.
        Assert.True(moved > fishPixels * 0.35, $"half a second later only {moved} of {fishPixels} fish pixels changed");
    }

    /// <summary>The screen rectangle of the tank's front glass: x and y ranges in pixels, from the bottom left.</summary>
    private static (int xMin, int xMax, int yMin, int yMax) TankRegion()
    {
        GameMainManager tank = EngineObject.FindObjectsOfType<GameMainManager>().Single();
        tank.GetTankBox(out Vector3 min, out Vector3 max);
        Camera camera = Camera.main!;
        Vector3 low = camera.WorldToScreenPoint(min), high = camera.WorldToScreenPoint(new Vector3(max.X, max.Y, min.Z));
        return ((int)MathF.Max(0, low.X), (int)MathF.Min(WindowFixture.Width - 1, high.X),
                (int)MathF.Max(0, low.Y), (int)MathF.Min(WindowFixture.Height - 1, high.Y));
    }

    /// <summary>The pixels of the tank region where fish are: those that change when the same frame is drawn without the fish.</summary>
    private static bool[] FishOutlines(WindowFixture.TestBackend backend, Color[] withFish, (int xMin, int xMax, int yMin, int yMax) region)
    {
        Renderer[] bodies = [.. EngineObject.FindObjectsOfType<FishSwim>().Select(swim => swim.body!)];
        foreach (Renderer body in bodies) body.enabled = false;
        backend.RenderFrame();
        Color[] withoutFish = backend.Screen;
        foreach (Renderer body in bodies) body.enabled = true;
        var fish = new bool[withFish.Length];
        for (int y = region.yMin; y <= region.yMax; y++)
            for (int x = region.xMin; x <= region.xMax; x++)
            {
                int i = y * WindowFixture.Width + x;
                fish[i] = Differs(withFish[i], withoutFish[i]);
            }
        return fish;
    }

    /// <summary>Fish pixels of clear colour (saturated and bright enough to have a hue) in twelve 30-degree hue bins.</summary>
    private static int[] HueCounts(Color[] screen, bool[] fish)
    {
        var bins = new int[12];
        for (int i = 0; i < screen.Length; i++)
        {
            if (!fish[i]) continue;
            Color c = screen[i];
            float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
            if (max < 0.2f || (max - min) / max < 0.35f) continue;
            float d = max - min;
            float hue = max == c.r ? (c.g - c.b) / d : max == c.g ? 2 + (c.b - c.r) / d : 4 + (c.r - c.g) / d;
            bins[(int)((hue * 60 + 360) % 360 / 30)]++;
        }
        return bins;
    }

    private static bool Differs(Color a, Color b) =>
        MathF.Abs(a.r - b.r) > Changed || MathF.Abs(a.g - b.g) > Changed || MathF.Abs(a.b - b.b) > Changed;
}
