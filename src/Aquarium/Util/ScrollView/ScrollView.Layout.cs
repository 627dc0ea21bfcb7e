using System.Numerics;
using Aquarium.Engine;

namespace QXFramework.UI;

public sealed partial class ScrollView
{
    private void InitScrollView()
    {
        if (content == null)
            throw new InvalidOperationException($"{nameof(ScrollView)} '{name}' has no {nameof(content)}; set the rectangle that holds the items before {nameof(UpdateData)}.");
        initialized = true;
        vertical = IsVertical;
        horizontal = !IsVertical;
        content.pivot = new Vector2(0, 1);
        UpdateRefRect();
        itemSpace = defaultItemSpace;
        FitRowsAndColumns();
        FitSingleLine();
        MakePool();
        Vector2 position = content.anchoredPosition;
        m_curDelta = position - m_prevPosition;
        m_prevPosition = position;
        if (!dragEnable)
        {
            horizontal = false;
            vertical = false;
        }
    }

    // The viewport's rectangle in content coordinates with the content at position zero: a point fixed
    // in the view moves by −p in content space when the content moves by p, so the rest rectangle is the
    // current one plus p (visibility later subtracts the position again).
    private void UpdateRefRect()
    {
        RectTransform content = this.content!;
        Span<Vector3> corners = stackalloc Vector3[4];
        viewRect.GetWorldCorners(corners);
        content.EnsureLayout();
        Matrix4x4.Invert(content.transform.localToWorldMatrix, out Matrix4x4 toContent);
        Vector3 lowerLeft = Vector3.Transform(corners[0], toContent);
        Vector3 upperRight = Vector3.Transform(corners[2], toContent);
        Vector2 position = content.anchoredPosition;
        refRect = new Rect(lowerLeft.X + position.X, lowerLeft.Y + position.Y, upperRight.X - lowerLeft.X, upperRight.Y - lowerLeft.Y);
    }

    // The wrapped layouts spread their lines so that they fill the view across the scroll axis exactly.
    private void FitRowsAndColumns()
    {
        switch (m_layoutType)
        {
            case ItemLayoutType.Vertical:
                fixedCol = 1;
                break;
            case ItemLayoutType.Horizontal:
                fixedRow = 1;
                break;
            case ItemLayoutType.VerticalThenHorizontal:
                if (fixedRow == 0)
                    fixedRow = Math.Max(1, (int)MathF.Floor(refRect.height / (itemSpace.Y + defaultItemSize.Y)));
                itemSpace.Y = fixedRow < 2
                    ? MathF.Max(0, refRect.height - defaultItemSize.Y)
                    : (refRect.height - defaultItemSize.Y * fixedRow) / (fixedRow - 1);
                break;
            case ItemLayoutType.HorizontalThenVertical:
                if (fixedCol == 0)
                    fixedCol = Math.Max(1, (int)MathF.Floor(refRect.width / (itemSpace.X + defaultItemSize.X)));
                itemSpace.X = fixedCol < 2
                    ? MathF.Max(0, refRect.width - defaultItemSize.X)
                    : (refRect.width - defaultItemSize.X * fixedCol) / (fixedCol - 1);
                break;
        }
    }

    // A single line whose template is larger than the view across the scroll axis is scaled down to fit.
    private void FitSingleLine()
    {
        if (IsVertical && fixedCol == 1 && defaultItemSize.X > refRect.width)
            itemScale = refRect.width / defaultItemSize.X;
        else if (!IsVertical && fixedRow == 1 && defaultItemSize.Y > refRect.height)
            itemScale = refRect.height / defaultItemSize.Y;
        defaultItemSize *= itemScale;
    }

    private void MakePool()
    {
        var poolObject = new GameObject(PoolObjectName);
        poolObject.transform.SetParent(transform, false);
        poolObject.SetActive(false);
        poolRoot = poolObject.transform;
        itemPool = new SimpleObjPool<RectTransform>(poolSize, widget => widget.transform.SetParent(poolRoot, false), MakeWidget);
    }

    // The z scale stays 1: a zero scale would leave the widget's matrix without an inverse, and every
    // screen-to-local conversion inside a row (drags, clicks) needs one.
    private RectTransform MakeWidget()
    {
        if (itemTemplate == null)
            throw new InvalidOperationException($"{nameof(ScrollView)} '{name}' has no {nameof(itemTemplate)}; set one in the scene or supply widgets with {nameof(SetItemGetAndRecycleFunc)}.");
        RectTransform widget = Instantiate(itemTemplate, poolRoot, false);
        widget.anchorMin = new Vector2(0, 1);
        widget.anchorMax = new Vector2(0, 1);
        widget.pivot = Vector2.Zero;
        widget.transform.localScale = new Vector3(itemScale, itemScale, 1);
        widget.gameObject.SetActive(true);
        return widget;
    }

    private Vector2 ItemSize(int index) =>
        itemSizeFunc != null && index >= 0 && index <= m_dataCount ? itemSizeFunc(index) : defaultItemSize;

    private void MovePos(ref Vector2 pos, Vector2 size)
    {
        switch (m_layoutType)
        {
            case ItemLayoutType.Vertical:
                pos.Y -= itemSpace.Y + size.Y;
                break;
            case ItemLayoutType.Horizontal:
                pos.X += itemSpace.X + size.X;
                break;
            case ItemLayoutType.VerticalThenHorizontal:
                pos.Y -= itemSpace.Y + size.Y;
                if (pos.Y <= -refRect.height)
                {
                    pos.Y = 0;
                    pos.X += itemSpace.X + size.X;
                }
                break;
            case ItemLayoutType.HorizontalThenVertical:
                pos.X += itemSpace.X + size.X;
                if (pos.X >= refRect.width)
                {
                    pos.X = 0;
                    pos.Y -= itemSpace.Y + size.Y;
                }
                break;
        }
    }

    // Lays out the items from the nearest computed one up to index, and grows the content to hold them.
    private void EnsureItemRect(int index)
    {
        if (!managedItems[index].rectDirty)
            return;
        ScrollItemWithRect firstEntry = managedItems[0];
        if (firstEntry.rectDirty)
        {
            Vector2 size0 = ItemSize(0);
            firstEntry.rect = new Rect(0, -size0.Y, size0.X, size0.Y);
            firstEntry.rectDirty = false;
        }
        int j = index;
        while (j > 0 && managedItems[j].rectDirty)
            j--;
        Rect from = managedItems[j].rect;
        var pos = new Vector2(from.x, from.yMax);
        MovePos(ref pos, from.size);
        Vector2 lastSize = from.size;
        for (int k = j + 1; k <= index; k++)
        {
            Vector2 size = ItemSize(k);
            ScrollItemWithRect entry = managedItems[k];
            entry.rect = new Rect(pos.X, pos.Y - size.Y, size.X, size.Y);
            entry.rectDirty = false;
            MovePos(ref pos, size);
            lastSize = size;
        }
        var contentSize = new Vector2(MathF.Abs(pos.X), MathF.Abs(pos.Y));
        if (m_layoutType == ItemLayoutType.HorizontalThenVertical)
        {
            contentSize.X = refRect.width;
            if (pos.X != 0)
                contentSize.Y += lastSize.Y;
        }
        else if (m_layoutType == ItemLayoutType.VerticalThenHorizontal)
        {
            contentSize.X += lastSize.X;
            contentSize.Y = refRect.height;
        }
        if (content != null)
        {
            content.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, contentSize.X);
            content.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, contentSize.Y);
        }
    }
}
