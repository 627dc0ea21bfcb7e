using System.Numerics;
using Aquarium.Engine;

namespace Aquarium.Tests.Util.UI;

/// <summary>An 800 x 600 screen with a canvas, an event system and helpers to place elements and move the pointer.</summary>
public sealed class UIScene
{
    private readonly InputSnapshot _input = new();

    public UIScene()
    {
        Loop = new EngineLoop();
        Input.Reset();
        Screen.SetSize(800, 600);
        Events = new GameObject("events").AddComponent<EventSystem>();
        Canvas = new GameObject("canvas").AddComponent<Canvas>();
    }

    public EngineLoop Loop { get; }
    public EventSystem Events { get; }
    public Canvas Canvas { get; }

    /// <summary>An element of a size centred at a position of its parent (the canvas when null), anchored at the lower left.</summary>
    public RectTransform Box(string name, Transform? parent, float x, float y, float width, float height, bool image = true)
    {
        var obj = new GameObject(name);
        obj.transform.SetParent(parent ?? Canvas.transform, false);
        RectTransform rect = obj.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.sizeDelta = new Vector2(width, height);
        rect.anchoredPosition = new Vector2(x, y);
        if (image)
            obj.AddComponent<Image>();
        return rect;
    }

    /// <summary>Runs one frame with the pointer at a position and the primary button held or not.</summary>
    public void Frame(Vector2 at, bool held)
    {
        _input.pointerPosition = at;
        _input.buttons[0] = held;
        Input.Update(_input);
        Loop.Step(1 / 60.0);
    }

    /// <summary>Presses at one place, moves in steps to another, and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Frame(from, false);
        Frame(from, true);
        for (int i = 1; i <= steps; i++)
            Frame(Vector2.Lerp(from, to, (float)i / steps), true);
        Frame(to, false);
    }
}
