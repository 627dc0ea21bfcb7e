using System.Numerics;
using Aquarium.Engine;

namespace Aquarium.Engine.Tests.Inputs;


public sealed class InputTests
{
    private readonly InputSnapshot _snapshot = new();

    public InputTests() => Input.Reset();

    private void Frame(float x, bool held, KeyCode key = KeyCode.None)
    {
        _snapshot.pointerPosition = new Vector2(x, 100);
        _snapshot.buttons[0] = held;
        Array.Clear(_snapshot.keys);
        if (key != KeyCode.None)
            _snapshot.keys[(int)key] = true;
        Input.Update(_snapshot);
    }

    [Fact]
    public void PrimaryButton_PressHoldRelease_ReportsEachInItsOwnFrame()
    {
        var seen = new List<string>();
        foreach (bool held in (bool[])[false, true, true, false, false])
        {
            Frame(0, held);
            seen.Add($"{(Input.GetMouseButtonDown(0) ? "down" : "-")}/{(Input.GetMouseButton(0) ? "held" : "-")}/{(Input.GetMouseButtonUp(0) ? "up" : "-")}");
        }

        Assert.Equal(["-/-/-", "down/held/-", "-/held/-", "-/-/up", "-/-/-"], seen);
    }

    [Fact]
    public void MouseX_IsThisFramesHorizontalMovementTimesTheSensitivity()
    {
        Frame(100, false);
        Assert.Equal(0, Input.GetAxis("Mouse X"));

        Frame(130, false);
        Assert.Equal(30 * Input.MouseAxisSensitivity, Input.GetAxis("Mouse X"), 5);

        Frame(130, false);
        Assert.Equal(0, Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void Touch_FollowsThePrimaryButton()
    {
        Frame(10, false);
        Assert.Equal(0, Input.touchCount);
        Frame(10, true);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        Frame(20, true);
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).phase);
        Frame(20, false);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        Frame(20, false);
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void Keys_DownOnlyInTheFirstFrameHeld_AndHorizontalFromArrows()
    {
        Frame(0, false, KeyCode.RightArrow);
        Assert.True(Input.GetKeyDown(KeyCode.RightArrow));
        Assert.Equal(1, Input.GetAxis("Horizontal"));

        Frame(0, false, KeyCode.RightArrow);
        Assert.False(Input.GetKeyDown(KeyCode.RightArrow));
        Assert.True(Input.GetKey(KeyCode.RightArrow));

        Frame(0, false);
        Assert.True(Input.GetKeyUp(KeyCode.RightArrow));
    }

    [Fact]
    public void GetAxis_UnknownName_SaysWhichExist()
    {
        var error = Assert.Throws<ArgumentException>(() => Input.GetAxis("Jump"));
        Assert.Contains("Mouse X", error.Message);
    }
}
