using System.Collections;
using System.Numerics;
using Aquarium.Engine;

namespace QXFramework.UI;

/// <summary>A scroll area for long lists that keeps widgets only for the visible items.</summary>
/// <remarks>
/// <para>The owning script gives the item count (<see cref="SetItemCountFunc"/>), sizes
/// (<see cref="SetItemSizeFunc"/>) and a filler (<see cref="SetUpdateFunc"/>), then calls
/// <see cref="UpdateData"/>. Item rectangles are computed lazily, front to back, in content coordinates:
/// the origin at the content's top-left corner, x right, y up, so items lie at negative y. Each time the
/// content moves, the four critical indices (first seen, last seen, the one before the first, the one
/// after the last) are checked in the direction of the movement: leaving items give their widget back,
/// entering ones get a widget from the pool of <see cref="itemTemplate"/> copies (or from the script's own
/// getter), so work per move is proportional to the items that change.</para>
/// <para>Main thread only.</para>
/// </remarks>
public sealed partial class ScrollView : ScrollRect
{
    /// <summary>The layout bit that tells the scroll axis: set means vertical.</summary>
    public const int flagScrollDirection = 1;

    private const string PoolObjectName = "POOL";

    private int m_dataCount;
    private readonly List<ScrollItemWithRect> managedItems = [];

    /// <summary>The layout of the items.</summary>
    public ItemLayoutType m_layoutType = ItemLayoutType.Vertical;

    /// <summary>The indices that scrolling may change: first seen, last seen, the one before the first, the one after the last.</summary>
    public readonly int[] criticalItemIndex = new int[4];
    private Rect refRect;
    private Vector2 m_prevPosition;
    private Vector2 m_curDelta;
    private SimpleObjPool<RectTransform>? itemPool;
    private Transform? poolRoot;

    /// <summary>The most idle widgets the pool keeps.</summary>
    public int poolSize;

    /// <summary>The size of an item when the script gives none.</summary>
    public Vector2 defaultItemSize;

    /// <summary>Rows per column of <see cref="ItemLayoutType.VerticalThenHorizontal"/>; 0 computes it from the view.</summary>
    public int fixedRow;

    /// <summary>Columns per row of <see cref="ItemLayoutType.HorizontalThenVertical"/>; 0 computes it from the view.</summary>
    public int fixedCol;

    /// <summary>The spacing between items: x between columns, y between rows.</summary>
    public Vector2 defaultItemSpace;

    /// <summary>The spacing in use after set-up (the wrapped layouts stretch it to fill the view).</summary>
    public Vector2 itemSpace;

    /// <summary>The scale given to widgets: below 1 when a single line's template is larger than the view across the list.</summary>
    public float itemScale = 1;

    /// <summary>Whether the user may drag the list.</summary>
    public bool dragEnable = true;

    /// <summary>The template of the pooled widgets.</summary>
    public RectTransform? itemTemplate;

    private Action<int, RectTransform>? updateFunc;
    private Func<int, Vector2>? itemSizeFunc;
    private Func<int>? itemCountFunc;
    private Func<int, RectTransform>? itemGetFunc;
    private Action<RectTransform>? itemRecycleFunc;
    private bool initialized;
    private bool willUpdateData;

    /// <summary>The layout of the items.</summary>
    public ItemLayoutType layoutType => m_layoutType;

    /// <summary>The number of items as of the last update.</summary>
    public int dataCount => m_dataCount;

    /// <summary>Sets the callback that fills a widget for an item index.</summary>
    public void SetUpdateFunc(Action<int, RectTransform>? func) => updateFunc = func;

    /// <summary>Sets the callback that gives an item's size.</summary>
    public void SetItemSizeFunc(Func<int, Vector2>? func) => itemSizeFunc = func;

    /// <summary>Sets the callback that gives the number of items.</summary>
    public void SetItemCountFunc(Func<int>? func) => itemCountFunc = func;

    /// <summary>Sets the script's own widget getter and recycler, used instead of the pool.</summary>
    public void SetItemGetAndRecycleFunc(Func<int, RectTransform>? getFunc, Action<RectTransform>? recycleFunc)
    {
        itemGetFunc = getFunc;
        itemRecycleFunc = recycleFunc;
    }

    /// <summary>The widget of an item while it is visible, or null.</summary>
    public RectTransform? GetItem(int index) =>
        index >= 0 && index < managedItems.Count ? managedItems[index].item : null;

    /// <summary>Re-reads the item count and refreshes the visible items now, or once on the next frame.</summary>
    /// <remarks>Deferred calls within one frame are absorbed into one update.</remarks>
    public void UpdateData(bool immediately)
    {
        if (!initialized)
            InitScrollView();
        if (immediately)
        {
            InternalUpdateData();
            return;
        }
        if (willUpdateData)
            return;
        willUpdateData = true;
        StartCoroutine(DelayUpdateData());
    }

    /// <summary>Scrolls so that the item's leading edge is at the view's leading edge, as far as the content allows.</summary>
    public void ScrollTo(int index)
    {
        if (m_dataCount <= 0 || content == null)
            return;
        int i = Math.Clamp(index, 0, m_dataCount - 1);
        EnsureItemRect(i);
        Rect r = managedItems[i].rect;
        Rect view = viewRect.rect;
        Vector2 size = content.rect.size;
        if (IsVertical)
            verticalNormalizedPosition = Math.Clamp(r.yMax / (size.Y - view.height) + 1, 0f, 1f);
        else
            horizontalNormalizedPosition = Math.Clamp(r.x / (size.X - view.width), 0f, 1f);
        ResetCriticalItems();
    }

    /// <summary>Moves the content as the scroll area does, then shows and hides the items at the window's edges.</summary>
    protected override void SetContentAnchoredPosition(Vector2 position)
    {
        base.SetContentAnchoredPosition(position);
        if (content == null)
            return;
        Vector2 now = content.anchoredPosition;
        m_curDelta = now - m_prevPosition;
        m_prevPosition = now;
        if (!initialized || m_dataCount == 0)
            return;
        if (criticalItemIndex[0] < 0)
        {
            // No item was in view (the list had not been laid out, or was scrolled past its end), so there is
            // no window edge to step from: find the items in view afresh.
            ResetCriticalItems();
            return;
        }
        float along = IsVertical ? m_curDelta.Y : -m_curDelta.X;
        if (along > 0)
        {
            HideLeaving(0);
            ShowEntering(3);
        }
        else if (along < 0)
        {
            HideLeaving(1);
            ShowEntering(2);
        }
    }

    private bool IsVertical => ((int)m_layoutType & flagScrollDirection) != 0;

    private IEnumerator DelayUpdateData()
    {
        yield return null;
        InternalUpdateData();
    }

    private void InternalUpdateData()
    {
        willUpdateData = false;
        int count = itemCountFunc?.Invoke() ?? 0;
        if (count < managedItems.Count)
        {
            for (int i = 0; i < managedItems.Count; i++)
            {
                ScrollItemWithRect entry = managedItems[i];
                entry.rectDirty = true;
                if (i >= count && entry.item != null)
                {
                    RecycleItem(entry.item);
                    entry.item = null;
                }
            }
        }
        else if (count > managedItems.Count)
        {
            foreach (ScrollItemWithRect entry in managedItems)
                entry.rectDirty = true;
            while (managedItems.Count < count)
                managedItems.Add(new ScrollItemWithRect());
        }
        m_dataCount = count;
        ResetCriticalItems();
    }

    private void ResetCriticalItems()
    {
        int first = -1, last = -1;
        for (int i = 0; i < m_dataCount; i++)
        {
            ScrollItemWithRect entry = managedItems[i];
            bool seen = IsItemSeen(i);
            bool has = entry.item != null;
            if (seen)
            {
                last = i;
                if (first == -1)
                    first = i;
            }
            if (has && seen)
            {
                PlaceItem(i, entry.item!);
            }
            else if (has)
            {
                RecycleItem(entry.item!);
                entry.item = null;
            }
            else if (seen)
            {
                entry.item = ShowItem(i);
            }
            else if (first != -1)
            {
                break;
            }
        }
        criticalItemIndex[0] = first;
        criticalItemIndex[1] = last;
        criticalItemIndex[2] = Math.Max(first - 1, 0);
        criticalItemIndex[3] = Math.Min(last + 1, m_dataCount - 1);
    }

    // Types 0 (first seen, stepping forwards) and 1 (last seen, stepping backwards).
    private void HideLeaving(int type)
    {
        int step = type == 0 ? 1 : -1;
        while (true)
        {
            int index = criticalItemIndex[type];
            ScrollItemWithRect entry = managedItems[index];
            if (entry.item == null || IsItemSeen(index))
                return;
            RecycleItem(entry.item);
            entry.item = null;
            criticalItemIndex[type + 2] = index;
            criticalItemIndex[type] = Math.Clamp(index + step, 0, m_dataCount - 1);
        }
    }

    // Types 2 (before the first, stepping backwards) and 3 (after the last, stepping forwards).
    private void ShowEntering(int type)
    {
        int step = type == 2 ? -1 : 1;
        while (true)
        {
            int index = criticalItemIndex[type];
            ScrollItemWithRect entry = managedItems[index];
            if (entry.item != null || !IsItemSeen(index))
                return;
            entry.item = ShowItem(index);
            criticalItemIndex[type - 2] = index;
            criticalItemIndex[type] = Math.Clamp(index + step, 0, m_dataCount - 1);
        }
    }

    private bool IsItemSeen(int index)
    {
        if (index < 0 || index >= m_dataCount)
            return false;
        EnsureItemRect(index);
        Rect item = managedItems[index].rect;
        Vector2 position = content != null ? content.anchoredPosition : Vector2.Zero;
        Rect view = new(refRect.x - position.X, refRect.y - position.Y, refRect.width, refRect.height);
        return item.xMin < view.xMax && item.xMax > view.xMin && item.yMin < view.yMax && item.yMax > view.yMin;
    }

    private RectTransform ShowItem(int index)
    {
        RectTransform widget = itemGetFunc != null ? itemGetFunc(index) : itemPool!.Get();
        PlaceItem(index, widget);
        widget.transform.SetParent(content!.transform, false);
        return widget;
    }

    private void PlaceItem(int index, RectTransform widget)
    {
        EnsureItemRect(index);
        updateFunc?.Invoke(index, widget);
        Rect r = managedItems[index].rect;
        widget.sizeDelta = r.size / itemScale;
        widget.anchoredPosition = r.position;
    }

    private void RecycleItem(RectTransform widget)
    {
        if (itemRecycleFunc != null)
            itemRecycleFunc(widget);
        else
            itemPool?.Recycle(widget);
    }
}
