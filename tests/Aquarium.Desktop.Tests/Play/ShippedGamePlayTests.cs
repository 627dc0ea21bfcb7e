using System.Numerics;
using System.Runtime.InteropServices;
using Aquarium.Desktop.Audio;
using Aquarium.Engine;
using Aquarium.Tests.Support;
using Game;
using Random = Aquarium.Engine.Random;

namespace Aquarium.Desktop.Tests.Play;

/// <summary>A minute of the shipped game played as a player would: scares and pellets over a grid of the water, the fish list, and what the tank looks like after.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShippedGamePlayTests(WindowFixture window)
{
    /// <summary>The grid of screen points clicked over the water: columns by rows.</summary>
    private const int Columns = 5, Rows = 4;

    /// <summary>A pellet must be eaten or wasted within this many seconds of its drop.</summary>
    private const double PelletSeconds = 20;

    /// <summary>Below this speed a fish counts as still.</summary>
    private const float StillSpeed = 0.1f;

    [Fact]
    public void Headless_AMinuteOfTouchesAndPellets_EveryTouchActsInsideTheTankAndTheTankEndsHealthy()
    {
        using var game = new ShippedGame();
        PlayAMinute(game);
    }

    [WindowFact]
    public void Windowed_AMinuteOfPlay_PlaysTheMusicAndTheClickAndSavesAScreenshot()
    {
        using var audio = RecordingAudioDevice.OnNullSoundCard();
        using var game = new ShippedGame(window, audio);
        PlayAMinute(game);

        Assert.Contains("bgm_tank", audio.Played);
        Assert.Contains("click", audio.Played);
        string shot = Path.Combine(AppContext.BaseDirectory, "shipped-game.png");
        Assert.True(game.SaveScreenshot(shot), $"no screenshot at {shot}");
        Assert.True(File.ReadAllBytes(shot).AsSpan(0, 4).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47 }), "the screenshot is not a PNG");
    }

    private static void PlayAMinute(ShippedGame game)
    {
        GameMainManager tank = game.BootToTheTank();
        Random.InitState(17);
        // The frame log of play: from here on, only this thread's lines.
        using var log = new ConsoleLogCapture();
        var pellets = new Dictionary<Feed, double>();
        game.AfterFrame = () => CheckPellets(game, tank, pellets);
        game.Wait(1);
        List<Vector2> grid = WaterGrid(tank);

        foreach (Vector2 point in grid)
            ScareAt(game, tank, point);

        Vector2 feedToggle = ShippedGame.CentreOf(DebugItem(tank, "喂鱼"));
        game.Click(feedToggle);
        Assert.True(tank.isFeed, "the feed toggle did not switch feeding mode on");
        foreach (Vector2 point in grid)
        {
            int before = pellets.Count;
            game.Click(point);
            // A pellet dropped onto the floor is wasted at once, so drops are counted as they happen, not by what is left.
            Assert.True(pellets.Count > before, $"a click at {point} in feeding mode dropped no pellet");
            game.Wait(0.8);
        }
        game.Click(feedToggle);
        Assert.False(tank.isFeed);

        // A bundle handle dropped without closing warns when it is reclaimed: reclaim now, so such a leak fails
        // this test every time instead of whenever a collection happens to fall inside the minute.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        OpenAndSwipeCloseTheFishList(game, tank);
        for (int i = 0; game.PlayedSeconds < 60; i++)
            ScareAt(game, tank, grid[i % grid.Count]);
        game.Wait(Math.Max(0, pellets.Values.Max() + PelletSeconds - game.PlayedSeconds));
        Assert.Empty(tank.feeds);

        AssertNoFishStrandedOnTheFloor(game, tank);
        foreach (GameAgent fish in tank.m_agentMap.Values)
        {
            Vector3 p = fish.getPosition();
            Vector3 inside = GameMainManager.ClampIntoBox(p, BoxMin(tank), BoxMax(tank), fish.getRadius());
            Assert.True(Vector3.Distance(p, inside) < 1e-3f, $"{fish.getDumpInfo()} at {p} reaches out of the tank");
        }
        Assert.DoesNotContain(log.Lines, line => line.Type != LogType.Log);
    }

    /// <summary>Clicks to scare: the click acts at a point inside the tank, shows its sphere there, and scares every fish near it.</summary>
    private static void ScareAt(ShippedGame game, GameMainManager tank, Vector2 point)
    {
        var near = new List<GameAgent>();
        game.Click(point);
        Transform sphere = LatestScareSphere(point);
        Vector3 at = sphere.position;
        AssertInsideTank(tank, at, $"the scare of the click at {point}");
        Assert.Equal(2 * tank.scareRadius, sphere.localScale.X, 3);
        near.AddRange(tank.getNearAgents(at, tank.scareRadius));
        foreach (GameAgent fish in near)
            Assert.True(fish.hasBuffByName(BuffNameType.Scare), $"{fish.getDumpInfo()} near the scare at {at} did not flee");
        game.Wait(0.6);
    }

    private static Transform LatestScareSphere(Vector2 point)
    {
        GameObject[] spheres = EngineObject.FindObjectsOfType<Transform>()
            .Where(t => t.name.StartsWith("DebugSphere", StringComparison.Ordinal)).Select(t => t.gameObject).ToArray();
        Assert.True(spheres.Length > 0, $"the click at {point} showed no scare sphere");
        return spheres.OrderBy(s => s.GetInstanceID()).Last().transform;
    }

    /// <summary>Opens the fish list with its button, then closes it with a swipe to the left over its rows.</summary>
    private static void OpenAndSwipeCloseTheFishList(ShippedGame game, GameMainManager tank)
    {
        FishListPanel list = EngineObject.FindObjectsOfType<FishListPanel>().Single();
        game.Click(ShippedGame.CentreOf(list.openButton!.GetComponent<RectTransform>()!));
        Assert.True(list.isOpen, "the fish button did not open the list");
        game.Wait(1);
        Vector2 rows = ShippedGame.CentreOf(list.scrollView!.GetComponent<RectTransform>()!);
        game.Swipe(rows, rows - new Vector2(150, 0));
        Assert.False(list.isOpen, "a swipe to the left over the rows did not close the list");
    }

    /// <summary>Records each new pellet with its time; every pellet is inside the tank while it sinks, and gone within <see cref="PelletSeconds"/>.</summary>
    private static void CheckPellets(ShippedGame game, GameMainManager tank, Dictionary<Feed, double> dropped)
    {
        foreach (Feed pellet in tank.feeds)
        {
            if (dropped.TryAdd(pellet, game.PlayedSeconds))
                AssertInsideTank(tank, pellet.transform.position, "a pellet just dropped");
        }
        foreach ((Feed pellet, double droppedAt) in dropped)
        {
            if (pellet.feedState == FeedState.Disappear)
                continue;
            Assert.True(game.PlayedSeconds - droppedAt <= PelletSeconds, $"a pellet dropped at {droppedAt:F1} s is still {pellet.feedState} at {game.PlayedSeconds:F1} s");
            AssertInsideTank(tank, pellet.transform.position, "a sinking pellet");
        }
    }

    /// <summary>Over the last three seconds, no fish lay still on the floor the whole time.</summary>
    private static void AssertNoFishStrandedOnTheFloor(ShippedGame game, GameMainManager tank)
    {
        var stranded = new HashSet<GameAgent>(tank.m_agentMap.Values);
        float floor = BoxMin(tank).Y;
        for (double t = 0; t < 3; t += ShippedGame.FrameSeconds)
        {
            game.Wait(ShippedGame.FrameSeconds);
            stranded.RemoveWhere(fish => fish.getVelocity().Length() >= StillSpeed || fish.getPosition().Y > floor + fish.getRadius() + 0.05f);
        }
        Assert.True(stranded.Count == 0, "stranded on the floor: " + string.Join(", ", stranded.Select(f => f.getDumpInfo())));
    }

    /// <summary>A grid of screen points over the water seen through the front glass, away from its edges.</summary>
    private static List<Vector2> WaterGrid(GameMainManager tank)
    {
        Camera camera = Camera.main!;
        Vector3 min = BoxMin(tank), max = BoxMax(tank);
        Vector3 lowLeft = camera.WorldToScreenPoint(new Vector3(min.X, min.Y, min.Z));
        Vector3 highRight = camera.WorldToScreenPoint(new Vector3(max.X, max.Y, min.Z));
        var grid = new List<Vector2>();
        for (int row = 0; row < Rows; row++)
            for (int column = 0; column < Columns; column++)
            {
                float x = float.Lerp(lowLeft.X, highRight.X, 0.1f + 0.8f * column / (Columns - 1));
                float y = float.Lerp(lowLeft.Y, highRight.Y, 0.1f + 0.8f * row / (Rows - 1));
                grid.Add(new Vector2(x, y));
            }
        return grid;
    }

    private static RectTransform DebugItem(GameMainManager tank, string caption)
    {
        DebugUICtl panel = EngineObject.FindObjectsOfType<DebugUICtl>().Single();
        Transform item = panel.debugItemPanel!.children.First(c => c.Find(DebugUICtl.CaptionChildName)?.GetComponent<Text>()?.text == caption);
        return item.GetComponent<RectTransform>()!;
    }

    private static void AssertInsideTank(GameMainManager tank, Vector3 p, string what) =>
        Assert.True(Vector3.Clamp(p, BoxMin(tank), BoxMax(tank)) == p, $"{what} is at {p}, outside the tank");

    private static Vector3 BoxMin(GameMainManager tank)
    {
        tank.GetTankBox(out Vector3 min, out _);
        return min;
    }

    private static Vector3 BoxMax(GameMainManager tank)
    {
        tank.GetTankBox(out _, out Vector3 max);
        return max;
    }

    /// <summary>The sound device of the window: raylib's, on ALSA's null sound card, recording the name of every clip it is asked to play.</summary>
    private sealed class RecordingAudioDevice(RaylibAudioDevice? inner) : IAudioDevice, IDisposable
    {
        private string? _config;

        public List<string> Played { get; } = [];

        public static RecordingAudioDevice OnNullSoundCard()
        {
            // The native library reads the variable itself, so it is set in the native environment.
            string config = Path.Combine(Path.GetTempPath(), $"aquarium-asound-{Environment.ProcessId}-{Guid.NewGuid():N}.conf");
            File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
            setenv("ALSA_CONFIG_PATH", config, 1);
            return new RecordingAudioDevice(RaylibAudioDevice.TryOpen()) { _config = config };
        }

        public void Play(AudioSource source, AudioClip clip, float startSeconds, bool loop)
        {
            Played.Add(clip.name);
            inner?.Play(source, clip, startSeconds, loop);
        }

        public void Pause(AudioSource source) => inner?.Pause(source);

        public void Resume(AudioSource source) => inner?.Resume(source);

        public void Stop(AudioSource source) => inner?.Stop(source);

        public void SetVolume(AudioSource source, float volume) => inner?.SetVolume(source, volume);

        public void Update() => inner?.Update();

        public void Dispose()
        {
            inner?.Dispose();
            if (_config != null)
                File.Delete(_config);
        }

        [DllImport("libc", CharSet = CharSet.Ansi)]
        private static extern int setenv(string name, string value, int overwrite);
    }
}
