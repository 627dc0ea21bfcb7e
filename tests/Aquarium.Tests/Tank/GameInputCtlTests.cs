using System.Numerics;
using Aquarium.Engine;
using Aquarium.Tests.Support;
using Game;

namespace Aquarium.Tests.Tank;

public sealed class GameInputCtlTests : IDisposable
{
    private readonly TankWorld _world = new();
    private readonly GameInputCtl _input;
    private readonly InputSnapshot _snapshot = new();
    private readonly Camera _camera;

    // The camera looks along +z at the tank from z = -10; the screen is 1280 x 720, so its centre sees (5, 2, z).
    public GameInputCtlTests()
    {
        Input.Reset();
        Screen.SetSize(1280, 720);
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(5, 2, -10);
        _camera = cameraObject.AddComponent<Camera>();

        var feedPlane = new GameObject("FeedPlane");
        feedPlane.transform.position = new Vector3(0, 0, 3);
        feedPlane.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        _input = _world.Tank.AddComponent<GameInputCtl>();
        _input.m_feedPlaneTr = feedPlane.transform;
        _world.Start();
        _world.Loop.Step(TankWorld.NoFixedTickFrame);
    }

    public void Dispose() => Input.Reset();

    private void Frame(bool pressed, Vector2 screenPoint)
    {
        _snapshot.pointerPosition = screenPoint;
        _snapshot.buttons[0] = pressed;
        Input.Update(_snapshot);
        _world.Loop.Step(TankWorld.NoFixedTickFrame);
    }

    private void Tap(Vector2 screenPoint)
    {
        Frame(true, screenPoint);
        Frame(false, screenPoint);
    }

    private static readonly Vector2 Centre = new(640, 360);

    [Theory]
    [InlineData(640, 360, 5, 2, 3)]         // the feed plane, inside the tank
    [InlineData(640, 266, 5, 0.1f, 2.604f)] // the plane lies below the floor here: the last point of the sight line above it, a pellet's radius up
    [InlineData(902, 360, 9.9f, 2, 1.662f)] // the sight line leaves through the side glass before the plane
    public void TryGetTouchPoint_OverTheWater_IsInsideTheTankOnTheLineOfSight(float x, float y, float px, float py, float pz)
    {
        Frame(false, new Vector2(x, y));

        Assert.True(_input.TryGetTouchPoint(out Vector3 p));

        Assert.Equal(new Vector3(px, py, pz), p, new Vector3Tolerance(2e-3f));
        Assert.Equal(p, _input.UpdateMousePosition());
    }

    [Theory]
    [InlineData(640, 700)]  // above the tank
    [InlineData(640, 20)]   // the floor in front of the glass
    public void Update_ReleaseOffTheWater_NeitherScaresNorDrops(float x, float y)
    {
        using var log = new ConsoleLogCapture();
        Assert.False(_input.TryGetTouchPoint(out _));

        Tap(new Vector2(x, y));
        _world.Manager.setIsFeed(true);
        Tap(new Vector2(x, y));

        Assert.DoesNotContain(log.Messages, m => m.StartsWith("scare at:"));
        Assert.Empty(_world.Manager.feeds);
    }

    [Fact]
    public void Update_ReleaseOnOpenWater_ScaresAndPressAloneDoesNothing()
    {
        using var log = new ConsoleLogCapture();
        Frame(true, Centre);
        Assert.DoesNotContain(log.Messages, m => m.StartsWith("scare at:"));

        Frame(false, Centre);

        Assert.Contains("scare at:(5.000, 2.000, 3.000)", log.Messages);
    }

    [Fact]
    public void Update_ReleaseOnAFish_LogsTheFishAndScaresItAway()
    {
        GameAgent fish = _world.PlaceFish(new Vector3(5, 2, 1));
        _world.Loop.Step(0.02);
        using var log = new ConsoleLogCapture();

        Tap(Centre);

        Assert.Contains("click fish:" + fish.getDumpInfo(), log.Messages);
        // The touch meets the fish's sphere (radius 0.5) at its front.
        Assert.Contains("scare at:(5.000, 2.000, 0.500)", log.Messages);
        Assert.True(fish.hasBuffByName(BuffNameType.Scare));
    }

    [Fact]
    public void Update_FeedMode_DropsAPelletEvenOverAFish()
    {
        _world.PlaceFish(new Vector3(5, 2, 1));
        _world.Manager.setIsFeed(true);

        Tap(Centre);

        Feed pellet = Assert.Single(_world.Manager.feeds);
        Assert.Equal(new Vector3(5, 2, 3), pellet.transform.position, new Vector3Tolerance(1e-3f));
    }

    [Fact]
    public void Update_LayerEightColliderOutsideAnyFish_DoesNothing()
    {
        var stray = new GameObject("Stray") { layer = 8 };
        stray.transform.position = new Vector3(5, 2, 1);
        stray.AddComponent<SphereCollider>();
        using var log = new ConsoleLogCapture();

        Tap(Centre);

        Assert.DoesNotContain(log.Messages, m => m.StartsWith("scare at:") || m.StartsWith("click fish:"));
    }

    [Fact]
    public void Update_ReleaseOverUI_DoesNothing()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new GameObject("Canvas");
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        var panel = new GameObject("Panel");
        panel.transform.SetParent(canvasObject.transform, false);
        RectTransform rect = panel.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        panel.AddComponent<Image>();
        canvas.FitToScreen();
        _world.Manager.setIsFeed(true);
        _world.Loop.Step(TankWorld.NoFixedTickFrame);
        using var log = new ConsoleLogCapture();

        Tap(Centre);

        Assert.Empty(_world.Manager.feeds);
        Assert.DoesNotContain(log.Messages, m => m.StartsWith("scare at:"));
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
