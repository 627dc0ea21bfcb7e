using System.Numerics;
using Aquarium.Engine;
using QXFramework.UI;

namespace Aquarium.Tests.Util.ScrollView;

public sealed class ScrollViewTests
{
    private readonly EngineLoop _loop = new();
    private int _count;
    private int _countCalls;

    /// <summary>A view of the given size at the origin, its content at the top-left, a template of the given size.</summary>
    private QXFramework.UI.ScrollView MakeView(Vector2 viewSize, Vector2 itemSize, ItemLayoutType layout = ItemLayoutType.Vertical)
    {
        var view = new GameObject("View");
        view.AddComponent<RectTransform>().sizeDelta = viewSize;
        var content = new GameObject("Content").AddComponent<RectTransform>();
        content.transform.SetParent(view.transform, false);
        content.anchorMin = content.anchorMax = new Vector2(0, 1);
        content.sizeDelta = Vector2.Zero;
        var template = new GameObject("Row").AddComponent<RectTransform>();
        template.sizeDelta = itemSize;

        QXFramework.UI.ScrollView scroll = view.AddComponent<QXFramework.UI.ScrollView>();
        scroll.content = content;
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        scroll.m_layoutType = layout;
        scroll.defaultItemSize = itemSize;
        scroll.itemTemplate = template;
        scroll.poolSize = 8;
        scroll.SetItemCountFunc(() => { _countCalls++; return _count; });
        return scroll;
    }

    private static int[] Shown(QXFramework.UI.ScrollView scroll, int upTo) =>
        Enumerable.Range(0, upTo).Where(i => scroll.GetItem(i) != null).ToArray();

    private static void DragBy(QXFramework.UI.ScrollView scroll, Vector2 move)
    {
        var press = new PointerEventData { position = new Vector2(10, 10) };
        scroll.OnBeginDrag(press);
        scroll.OnDrag(new PointerEventData { position = press.position + move });
        scroll.OnEndDrag(press);
    }

    [Fact]
    public void UpdateData_NoItems_ShowsNothingAndResetsCriticalIndices()
    {
        QXFramework.UI.ScrollView scroll = MakeView(new Vector2(300, 300), new Vector2(300, 50));

        scroll.UpdateData(true);

        Assert.Equal(0, scroll.content!.transform.childCount);
        Assert.Equal([-1, -1, 0, -1], scroll.criticalItemIndex);
    }

    [Fact]
    public void UpdateData_NoContent_SaysWhatIsMissing()
    {
        QXFramework.UI.ScrollView scroll = MakeView(new Vector2(300, 300), new Vector2(300, 50));
        scroll.content = null;

        var error = Assert.Throws<InvalidOperationException>(() => scroll.UpdateData(true));

        Assert.Contains("has no content", error.Message);
    }

    [Fact]
    public void UpdateData_ThreeDeferredCallsInOneFrame_UpdatesOnceOnNextFrame()
    {
        QXFramework.UI.ScrollView scroll = MakeView(new Vector2(300, 300), new Vector2(300, 50));
        _count = 100;

        scroll.UpdateData(false);
        scroll.UpdateData(false);
        scroll.UpdateData(false);
        Assert.Equal(0, _countCalls);

        _loop.Step(0.02);
        _loop.Step(0.02);

        Assert.Equal(1, _countCalls);
        Assert.Equal(100, scroll.dataCount);
    }

    [Fact]
    public void UpdateData_HundredItemsInThreeHundredHighView_ShowsZeroToFiveAndScrollingOneItemRecyclesZeroForSix()
    {
        QXFramework.UI.ScrollView scroll = MakeView(new Vector2(300, 300), new Vector2(300, 50));
        _count = 100;
        var filled = new List<int>();
        scroll.SetUpdateFunc((index, _) => filled.Add(index));

        scroll.UpdateData(true);

        Assert.Equal([0, 1, 2, 3, 4, 5], Shown(scroll, 100));
        Assert.Equal([0, 1, 2, 3, 4, 5], filled);
        Assert.Equal([0, 5, 0, 6], scroll.criticalItemIndex);
        RectTransform first = scroll.GetItem(0)!;
        Assert.Equal(new Vector2(0, -50), first.anchoredPosition);

        DragBy(scroll, new Vector2(0, 50));

        Assert.Equal([1, 2, 3, 4, 5, 6], Shown(scroll, 100));
        Assert.Same(first, scroll.GetItem(6));
        Assert.Equal(new Vector2(0, -350), first.anchoredPosition);
        Assert.Equal(6, scroll.content!.transform.childCount);
    }

    [Theory]
    [InlineData(-10_000f, 0)] // dragged back to the top from far past the end
    [InlineData(-9_900f, 2)]  // back to two items down
    public void Drag_StartingWithNoItemInView_DoesNotFailAndShowsTheItemsThenInView(float move, int first)
    {
        QXFramework.UI.ScrollView scroll = MakeView(new Vector2(300, 300), new Vector2(300, 50));
        _count = 100;
        scroll.content!.anchoredPosition = new Vector2(0, 10_000);
        scroll.UpdateData(true);
        Assert.Empty(Shown(scroll, 100));

        DragBy(scroll, new Vector2(0, move));

        Assert.Equal(Enumerable.Range(first, 6), Shown(scroll, 100));
    }

    [Fact]
    public void UpdateData_CountShrinks_RecyclesWidgetsPastTheEnd()
    {
        QXFramework.UI.ScrollView scroll = MakeView(new Vector2(300, 300), new Vector2(300, 50));
        _count = 100;
        scroll.UpdateData(true);

        _count = 3;
        scroll.UpdateData(true);

        Assert.Equal([0, 1, 2], Shown(scroll, 100));
        Assert.Equal([0, 2, 0, 2], scroll.criticalItemIndex);
        Assert.Equal(3, scroll.content!.transform.childCount);
    }

    [Fact]
    public void InitScrollView_ColumnsOfHundredHighItemsInThreeFiftyHighView_ComputesThreeRowsSpacedTwentyFive()
    {
        QXFramework.UI.ScrollView scroll = MakeView(new Vector2(600, 350), new Vector2(100, 100), ItemLayoutType.VerticalThenHorizontal);
        _count = 10;

        scroll.UpdateData(true);

        Assert.Equal(3, scroll.fixedRow);
        Assert.Equal(25f, scroll.itemSpace.Y, 3);
        Assert.True(scroll.horizontal);
        Assert.False(scroll.vertical);
        Assert.Equal(new Vector2(0, -350), scroll.GetItem(2)!.anchoredPosition);
        Assert.Equal(new Vector2(100, -100), scroll.GetItem(3)!.anchoredPosition);
    }

    [Fact]
    public void ScrollTo_TopAndPastTheEnd_ScrollsToFirstAndLastItem()
    {
        QXFramework.UI.ScrollView scroll = MakeView(new Vector2(300, 300), new Vector2(300, 50));
        _count = 100;
        scroll.UpdateData(true);

        scroll.ScrollTo(1000);

        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(4700f, scroll.content!.anchoredPosition.Y, 2);
        Assert.Equal(Enumerable.Range(94, 6), Shown(scroll, 100));

        scroll.ScrollTo(0);

        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(Enumerable.Range(0, 6), Shown(scroll, 100));
    }

    [Fact]
    public void InitScrollView_TemplateWiderThanView_ScalesWidgetsToViewWidth()
    {
        QXFramework.UI.ScrollView scroll = MakeView(new Vector2(300, 300), new Vector2(600, 100));
        _count = 20;

        scroll.UpdateData(true);

        Assert.Equal(0.5f, scroll.itemScale);
        Assert.Equal(new Vector2(300, 50), scroll.defaultItemSize);
        RectTransform widget = scroll.GetItem(0)!;
        Assert.Equal(300f, widget.GetScreenRect().width, 3);
        Assert.Equal(50f, widget.GetScreenRect().height, 3);
        Assert.Equal([0, 1, 2, 3, 4, 5], Shown(scroll, 20));
    }
}
