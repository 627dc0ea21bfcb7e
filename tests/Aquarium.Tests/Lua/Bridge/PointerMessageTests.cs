using System.Numerics;
using Aquarium.Engine;
using QXFramework.LuaBridge.Message;

namespace Aquarium.Tests.Lua.Bridge;

/// <summary>Pointer messages on an 800 x 600 screen, with the pointer moved and pressed frame by frame.</summary>
public sealed class PointerMessageTests : LuaWorld
{
    private readonly InputSnapshot _input = new();

    public PointerMessageTests()
    {
        Input.Reset();
        Screen.SetSize(800, 600);
    }

    public override void Dispose()
    {
        Input.Reset();
        base.Dispose();
    }

    private void Frame(float x, float y, bool held)
    {
        _input.pointerPosition = new Vector2(x, y);
        _input.buttons[0] = held;
        Input.Update(_input);
        Loop.Step(1 / 60.0);
    }

    [Fact]
    public void UIMessage_PressReleaseLeave_LuaSubscribersCalledInOrder()
    {
        new GameObject("events").AddComponent<EventSystem>();
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var button = new GameObject("button");
        button.transform.SetParent(canvas.transform, false);
        RectTransform rect = button.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(100, 100);
        rect.anchoredPosition = new Vector2(200, 200);
        button.AddComponent<Image>();
        Env.Global.Set("button", button);
        Env.DoString("""
            events = {}
            local m = QXFramework.LuaBridge.Message.UIMessage.Bind(button)
            m.onPointerDown:Add(function() events[#events + 1] = 'down' end)
            m.onPointerUp:Add(function() events[#events + 1] = 'up' end)
            m.onPointerExit:Add(function() events[#events + 1] = 'exit' end)
            """);

        Frame(200, 200, false);
        Frame(200, 200, true);
        Frame(200, 200, false);
        Frame(600, 500, false);

        Assert.Equal(["down", "up", "exit"], Events());
    }

    [Fact]
    public void MouseMessage_PointerOverAndPressing_FiresEachListAtItsMoment()
    {
        var camera = new GameObject("camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -10);
        var target = new GameObject("target");
        target.AddComponent<SphereCollider>().radius = 1f;
        MouseMessage message = MouseMessage.Bind(target)!;
        var calls = new List<string>();
        message.onMouseEnter.Add(() => calls.Add("enter"));
        message.onMouseOver.Add(() => calls.Add("over"));
        message.onMouseExit.Add(() => calls.Add("exit"));
        message.onMouseDown.Add(() => calls.Add("down"));
        message.onMouseDrag.Add(() => calls.Add("drag"));
        message.onMouseUp.Add(() => calls.Add("up"));
        message.onMouseUpAsButton.Add(() => calls.Add("upAsButton"));

        Frame(10, 10, false);     // off the object
        Frame(400, 300, false);   // enters
        Frame(400, 300, true);    // pressed on it
        Frame(10, 10, true);      // dragged off
        Frame(10, 10, false);     // released off it
        Frame(400, 300, false);   // enters again
        Frame(400, 300, true);    // pressed on it
        Frame(400, 300, false);   // released on it

        Assert.Equal(
            ["enter", "over", "over", "down", "exit", "drag", "up", "enter", "over", "over", "down", "over", "up", "upAsButton"],
            calls);
    }
}
