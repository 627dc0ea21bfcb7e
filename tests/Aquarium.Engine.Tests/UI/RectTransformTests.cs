using System.Numerics;
using Aquarium.Engine;

namespace Aquarium.Engine.Tests.UI;

public sealed class RectTransformTests
{
    private readonly UITestScene _scene = new();

    // The parent covers the 800 x 600 screen; the child's screen rectangle follows from its anchors,
    // pivot, anchored position and size delta.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 350, 275, 100, 50)]      // centred, fixed size
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 10, 20, 100, 50)]                        // lower-left corner
    [InlineData(1, 1, 1, 1, 1, 1, -24, -24, 330, 560, 446, 16, 330, 560)]                   // top-right panel
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -20, 10, 10, 780, 580)]                  // stretched, inset 10
    [InlineData(0, 1, 1, 1, 0.5f, 1, 0, -30, -40, 36, 20, 534, 760, 36)]                    // full-width top row
    public void GetScreenRect_AnchorsPivotAndSize_PlaceTheElement(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float expectedX, float expectedY, float expectedWidth, float expectedHeight)
    {
        var obj = new GameObject("element");
        obj.transform.SetParent(_scene.Canvas.transform, false);
        RectTransform rect = obj.AddComponent<RectTransform>();
        rect.anchorMin = new Vector2(minX, minY);
        rect.anchorMax = new Vector2(maxX, maxY);
        rect.pivot = new Vector2(pivotX, pivotY);
        rect.sizeDelta = new Vector2(sizeX, sizeY);
        rect.anchoredPosition = new Vector2(posX, posY);

        Rect screen = rect.GetScreenRect();

        Assert.Equal(new Rect(expectedX, expectedY, expectedWidth, expectedHeight), screen);
    }

    [Fact]
    public void GetScreenRect_StretchedChild_FollowsAScreenResize()
    {
        RectTransform panel = _scene.Box("panel", null, 400, 300, 200, 100, image: false);
        panel.anchorMin = Vector2.Zero;
        panel.anchorMax = Vector2.One;
        panel.sizeDelta = new Vector2(-100, -100);
        panel.anchoredPosition = Vector2.Zero;

        Screen.SetSize(1000, 500);
        _scene.Canvas.FitToScreen();

        Assert.Equal(new Rect(50, 50, 900, 400), panel.GetScreenRect());
    }

    [Fact]
    public void AnchoredPosition_AfterTheTransformIsMoved_FollowsTheTransform()
    {
        RectTransform box = _scene.Box("box", null, 100, 100, 20, 20);

        box.transform.position = new Vector3(300, 250, 0);

        Assert.Equal(new Vector2(300, 250), box.anchoredPosition);
        Assert.Equal(new Rect(290, 240, 20, 20), box.GetScreenRect());
    }

    [Fact]
    public void OffsetMinAndMax_MoveTheEdgesWithinTheAnchors()
    {
        RectTransform row = _scene.Box("row", null, 0, 0, 0, 0, image: false);
        row.anchorMin = Vector2.Zero;
        row.anchorMax = Vector2.One;
        row.anchoredPosition = Vector2.Zero;
        row.sizeDelta = Vector2.Zero;

        row.offsetMin = new Vector2(38, 0);
        row.offsetMax = new Vector2(-2, -5);

        Assert.Equal(new Rect(38, 0, 760, 595), row.GetScreenRect());
    }

    [Fact]
    public void GetScreenRect_UnderAScaledCanvas_IsInScreenPixels()
    {
        _scene.Canvas.scaleFactor = 2;
        _scene.Canvas.FitToScreen();
        RectTransform box = _scene.Box("box", null, 100, 50, 20, 10);

        Assert.Equal(new Rect(180, 90, 40, 20), box.GetScreenRect());
    }

    [Fact]
    public void ScreenPointToLocalPointInRectangle_OverlayCanvas_GivesThePointRelativeToThePivot()
    {
        RectTransform box = _scene.Box("box", null, 200, 100, 50, 50);

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(box, new Vector2(210, 95), null, out Vector2 local));
        Assert.Equal(new Vector2(10, -5), local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(box, new Vector2(210, 95)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(box, new Vector2(250, 95)));
    }
}
