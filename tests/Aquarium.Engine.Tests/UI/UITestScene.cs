using System.Numerics;
using Aquarium.Engine;

namespace Aquarium.Engine.Tests.UI;

/// <summary>An 800 x 600 screen with a canvas, an event system and helpers to place elements and move the pointer.</summary>
public sealed class UITestScene
{
    private readonly InputSnapshot _input = new();

    public UITestScene()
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

    /// <summary>An element with a fixed size whose centre sits at a canvas position (anchors and pivot at the lower left).</summary>
    public RectTransform Box(string name, Transform? parent, float x, float y, float width, float height, bool image = true)
    {
        var obj = new GameObject(name);
        obj.transform.SetParent(parent ?? Canvas.transform, false);
        RectTransform rect = obj.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(width, height);
        rect.anchoredPosition = new Vector2(x, y);
        if (image)
            obj.AddComponent<Image>();
        return rect;
    }

    /// <summary>Runs one frame with the pointer at a position and the primary button held or not.</summary>
    public void Frame(float x, float y, bool held)
    {
        _input.pointerPosition = new Vector2(x, y);
        _input.buttons[0] = held;
        Input.Update(_input);
        Loop.Step(1 / 60.0);
    }

    /// <summary>Presses and releases at one place.</summary>
    public void Click(float x, float y)
    {
        Frame(x, y, false);
        Frame(x, y, true);
        Frame(x, y, false);
    }

    /// <summary>Presses at one place, moves in steps to another, and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps)
    {
        Frame(from.X, from.Y, false);
        Frame(from.X, from.Y, true);
        for (int i = 1; i <= steps; i++)
        {
            Vector2 at = Vector2.Lerp(from, to, (float)i / steps);
            Frame(at.X, at.Y, true);
        }
        Frame(to.X, to.Y, false);
    }
}
