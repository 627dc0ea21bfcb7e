using System.Numerics;
using Aquarium.Engine;
using Game;

namespace Aquarium.Tests.Util.UI;

public sealed class GestureTests
{
    private readonly UIScene _scene = new();

    private ZtGesture Gesture(Vector2 amount, out List<int> fired, Transform? parent = null, bool image = true)
    {
        ZtGesture gesture = _scene.Box("swipe", parent, 400, 300, 300, 300, image).gameObject.AddComponent<ZtGesture>();
        gesture.swipeAmount = amount;
        var calls = new List<int>();
        gesture.actionCb = () => calls.Add(1);
        fired = calls;
        return gesture;
    }

    [Theory]
    [InlineData(-30, 0, -30, 0, true)]
    [InlineData(-30, 0, -45, 20, true)]
    [InlineData(-30, 0, -29, 0, false)]
    [InlineData(-30, 0, 30, 0, false)]
    [InlineData(0, 25, 0, 25, true)]
    [InlineData(0, 25, 0, 24, false)]
    [InlineData(0, 25, 0, -40, false)]
    public void Release_AfterSwipe_FiresOnlyWhenEveryAxisReachesItsAmount(float ax, float ay, float dx, float dy, bool fires)
    {
        Gesture(new Vector2(ax, ay), out List<int> fired);

        _scene.Drag(new Vector2(400, 300), new Vector2(400 + dx, 300 + dy));

        Assert.Equal(fires ? 1 : 0, fired.Count);
    }

    [Fact]
    public void Exit_DuringSwipe_ChecksAtTheMomentOfLeaving()
    {
        Gesture(new Vector2(-30, 0), out List<int> fired);

        // The element spans x 250..550: leaving at x 240 is a swipe of 160 to the left; coming back
        // and releasing does not check again.
        _scene.Drag(new Vector2(400, 300), new Vector2(240, 300), steps: 1);

        Assert.Single(fired);
    }

    [Fact]
    public void Dispatcher_PressOnItself_DrivesEveryGestureBelow()
    {
        RectTransform cover = _scene.Box("cover", null, 400, 300, 400, 400);
        cover.gameObject.AddComponent<ZtGestureDispatcher>();
        Gesture(new Vector2(0, 25), out List<int> first, cover.transform, image: false);
        Gesture(new Vector2(0, 25), out List<int> second, cover.transform, image: false);

        _scene.Drag(new Vector2(200, 200), new Vector2(200, 260));

        Assert.Single(first);
        Assert.Single(second);
    }

    [Fact]
    public void Dispatcher_BesideAGestureBelowAnotherDispatcher_ReachesEachGestureOnce()
    {
        RectTransform cover = _scene.Box("cover", null, 400, 300, 400, 400);
        cover.gameObject.AddComponent<ZtGestureDispatcher>();
        ZtGesture middle = Gesture(new Vector2(0, 25), out List<int> middleFired, cover.transform, image: false);
        middle.gameObject.AddComponent<ZtGestureDispatcher>();
        Gesture(new Vector2(0, 25), out List<int> lowest, middle.transform, image: false);

        _scene.Drag(new Vector2(400, 300), new Vector2(400, 360));

        Assert.Single(middleFired);
        Assert.Single(lowest);
    }
}
