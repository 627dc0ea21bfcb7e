namespace Aquarium.Engine;

/// <summary>Lays out and lists the visible UI elements in drawing order; draws them and answers pointer hits.</summary>
/// <remarks>
/// Order: canvases by sorting order, then each canvas's hierarchy depth first, parents before children,
/// children in sibling order. Later elements are drawn on top, so the topmost hit is the last one that
/// contains the point. A <see cref="RectMask2D"/> clips its whole subtree.
/// </remarks>
public static class CanvasPass
{
    private static readonly List<UIElement> s_elements = [];
    private static readonly List<Canvas> s_canvasSnapshot = [];

    /// <summary>Lists the visible elements of every enabled canvas, in drawing order, into <paramref name="into"/>.</summary>
    public static void Collect(List<UIElement> into)
    {
        into.Clear();
        s_canvasSnapshot.Clear();
        s_canvasSnapshot.AddRange(Canvas.active);
        foreach (Canvas canvas in s_canvasSnapshot)
        {
            canvas.FitToScreen();
            Visit(canvas.transform, null, canvas.sortingOrder, into);
        }
    }

    /// <summary>Draws every visible element.</summary>
    public static void DrawAll(IGraphicsDevice device)
    {
        Collect(s_elements);
        Rect? clip = null;
        device.SetClip(null);
        foreach (UIElement element in s_elements)
        {
            if (element.clip != clip)
            {
                clip = element.clip;
                device.SetClip(clip);
            }
            element.graphic.Draw(device, element.screenRect);
        }
        device.SetClip(null);
    }

    private static void Visit(Transform node, Rect? clip, int sortingOrder, List<UIElement> into)
    {
        GameObject owner = node.gameObject;
        if (!owner.activeInHierarchy)
            return;
        if (owner.GetComponent<RectTransform>() is { } rect)
            rect.EnsureLayout();
        if (owner.GetComponent<Graphic>() is { isActiveAndEnabled: true } graphic)
            into.Add(new UIElement(graphic, graphic.rectTransform.GetScreenRect(), clip, sortingOrder));
        if (owner.GetComponent<RectMask2D>() is { isActiveAndEnabled: true } mask)
            clip = clip is { } outer ? Intersect(outer, mask.screenRect) : mask.screenRect;
        for (int i = 0; i < node.childCount; i++)
            Visit(node.GetChild(i), clip, sortingOrder, into);
    }

    /// <summary>The overlap of two rectangles (empty when they do not overlap).</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float xMin = MathF.Max(a.xMin, b.xMin), yMin = MathF.Max(a.yMin, b.yMin);
        float xMax = MathF.Min(a.xMax, b.xMax), yMax = MathF.Min(a.yMax, b.yMax);
        return new Rect(xMin, yMin, MathF.Max(0, xMax - xMin), MathF.Max(0, yMax - yMin));
    }
}
