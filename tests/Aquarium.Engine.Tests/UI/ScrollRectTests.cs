using System.Numerics;
using Aquarium.Engine;

namespace Aquarium.Engine.Tests.UI;

public sealed class ScrollRectTests
{
    private readonly UITestScene _scene = new();

    // A 200 x 200 viewport centred at (400, 300) with a 200 x 1000 list whose top starts at the viewport's top.
    private (RecordingScrollRect scroll, RectTransform content) MakeList()
    {
        RectTransform view = _scene.Box("view", null, 400, 300, 200, 200);
        view.gameObject.AddComponent<RectMask2D>();
        RecordingScrollRect scroll = view.gameObject.AddComponent<RecordingScrollRect>();
        scroll.horizontal = false;
        RectTransform content = _scene.Box("content", view.transform, 0, 0, 0, 1000, image: false);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 1000);
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        scroll.viewport = view;
        return (scroll, content);
    }

    [Fact]
    public void Drag_Upwards_MovesTheContentWithThePointerThroughTheSetter()
    {
        var (scroll, content) = MakeList();

        _scene.Drag(new Vector2(400, 300), new Vector2(400, 380), steps: 8);

        Assert.True(content.anchoredPosition.Y > 60, $"content at {content.anchoredPosition}");
        Assert.Equal(0, content.anchoredPosition.X);
        Assert.NotEmpty(scroll.Positions);
        Assert.Equal(content.anchoredPosition, scroll.Positions[^1]);
    }

    [Fact]
    public void Release_AfterAFling_KeepsMovingAndSlowsDown()
    {
        var (scroll, content) = MakeList();
        _scene.Drag(new Vector2(400, 250), new Vector2(400, 350), steps: 5);
        float atRelease = content.anchoredPosition.Y;
        float speedAtRelease = scroll.velocity.Y;

        for (int i = 0; i < 30; i++)
            _scene.Frame(400, 350, false);

        Assert.True(speedAtRelease > 0);
        Assert.True(content.anchoredPosition.Y > atRelease + 10, $"moved from {atRelease} to {content.anchoredPosition.Y}");
        Assert.True(scroll.velocity.Y < speedAtRelease);
    }

    [Fact]
    public void Release_PastTheTopEdge_SpringsBackInsideTheBounds()
    {
        var (scroll, content) = MakeList();
        _scene.Drag(new Vector2(400, 300), new Vector2(400, 200), steps: 5);
        Assert.True(content.anchoredPosition.Y < -10, "the elastic drag lets the list pass its top edge");
        Assert.True(content.anchoredPosition.Y > -100, "but less than the pointer moved");

        for (int i = 0; i < 120; i++)
            _scene.Frame(400, 200, false);

        Assert.Equal(0, content.anchoredPosition.Y, 1);
        Assert.Equal(0, scroll.velocity.Y, 1);
    }

    [Fact]
    public void VerticalNormalizedPosition_RunsFromOneAtTheTopToZeroAtTheBottom()
    {
        var (scroll, content) = MakeList();
        Assert.Equal(1, scroll.verticalNormalizedPosition, 3);

        scroll.verticalNormalizedPosition = 0;

        Assert.Equal(800, content.anchoredPosition.Y, 2);
        Assert.Equal(0, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(new Vector2(0, 800), scroll.Positions[^1]);
    }

    private sealed class RecordingScrollRect : ScrollRect
    {
        public List<Vector2> Positions { get; } = [];

        protected override void SetContentAnchoredPosition(Vector2 position)
        {
            base.SetContentAnchoredPosition(position);
            Positions.Add(content!.anchoredPosition);
        }
    }
}
