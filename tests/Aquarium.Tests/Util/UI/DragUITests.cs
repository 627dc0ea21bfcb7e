using System.Numerics;
using Aquarium.Engine;
using Game;

namespace Aquarium.Tests.Util.UI;

public sealed class DragUITests
{
    private readonly UIScene _scene = new();

    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    [InlineData(40, false)]
    public void Release_AfterMoving_ClicksOnlyBelowTenPixels(float moved, bool clicks)
    {
        RectTransform rect = _scene.Box("drag", null, 400, 300, 100, 100);
        DragUI drag = rect.gameObject.AddComponent<DragUI>();
        drag.canvas = _scene.Canvas.rectTransform;
        int clicked = 0;
        drag.m_OnClick.AddListener(() => clicked++);

        _scene.Drag(new Vector2(400, 300), new Vector2(400 + moved, 300), steps: 1);

        Assert.Equal(clicks ? 1 : 0, clicked);
        Assert.Equal(Vector2.Zero, drag.offset);
    }

    [Fact]
    public void Drag_FollowsThePointerKeepingTheGrabOffset()
    {
        RectTransform rect = _scene.Box("drag", null, 400, 300, 100, 100);
        DragUI drag = rect.gameObject.AddComponent<DragUI>();
        drag.canvas = _scene.Canvas.rectTransform;

        _scene.Drag(new Vector2(420, 310), new Vector2(520, 250));

        Assert.Equal(new Vector2(500, 240), rect.anchoredPosition);
    }

    // The pointer may leave the window while the button is held; the element stops at the screen's edge, whole.
    [Theory]
    [InlineData(1000, -200, 750, 50)]
    [InlineData(-300, 900, 50, 550)]
    [InlineData(790, 300, 750, 300)]
    [InlineData(600, 200, 600, 200)]
    public void Drag_PastTheScreensEdge_KeepsTheWholeElementOnTheScreen(float toX, float toY, float endX, float endY)
    {
        RectTransform rect = _scene.Box("drag", null, 400, 300, 100, 100);
        DragUI drag = rect.gameObject.AddComponent<DragUI>();
        drag.canvas = _scene.Canvas.rectTransform;

        _scene.Drag(new Vector2(400, 300), new Vector2(toX, toY));

        Assert.Equal(new Vector2(endX, endY), rect.anchoredPosition);
    }

    [Fact]
    public void ScreenShrinks_UnderADroppedElement_TheElementComesBackOnTheScreen()
    {
        RectTransform rect = _scene.Box("drag", null, 400, 300, 100, 100);
        DragUI drag = rect.gameObject.AddComponent<DragUI>();
        drag.canvas = _scene.Canvas.rectTransform;
        _scene.Drag(new Vector2(400, 300), new Vector2(740, 540));

        Screen.SetSize(500, 400);
        _scene.Canvas.FitToScreen(); // as the next frame's drawing does
        _scene.Frame(new Vector2(10, 10), false);

        Assert.Equal(new Vector2(450, 350), rect.anchoredPosition);
    }
}
