using System.Numerics;
using Aquarium.Engine;

namespace Game;

/// <summary>A UI element that follows the pointer while dragged, staying wholly on the canvas, and acts as a button when released near where it was pressed.</summary>
/// <remarks>A release less than <see cref="ClickSlopPixels"/> screen pixels from the press invokes <see cref="m_OnClick"/>.</remarks>
public sealed class DragUI : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IEndDragHandler
{
    /// <summary>The pointer may move less than this many screen pixels between press and release for a click.</summary>
    public const float ClickSlopPixels = 10f;

    /// <summary>The rectangle in whose space the pointer is followed.</summary>
    public RectTransform? canvas;

    /// <summary>The element moved; its own rectangle once started.</summary>
    public RectTransform? imgRect;

    /// <summary>The element's anchored position relative to the pointer while dragged.</summary>
    public Vector2 offset;

    /// <summary>Invoked on a click.</summary>
    public UIEvent m_OnClick = new();

    /// <summary>Where the pointer was pressed, in screen pixels.</summary>
    public Vector2 downPos;

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData eventData)
    {
        if (canvas != null && imgRect != null
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas, eventData.position, eventData.pressEventCamera, out Vector2 local))
            offset = imgRect.anchoredPosition - local;
        downPos = eventData.position;
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEventData eventData)
    {
        if (canvas != null && imgRect != null
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas, eventData.position, eventData.pressEventCamera, out Vector2 local))
        {
            imgRect.anchoredPosition = offset + local;
            KeepInside();
        }
    }

    /// <summary>Brings the element back when the window has shrunk under it.</summary>
    protected override void Update() => KeepInside();

    private void KeepInside()
    {
        if (canvas == null || imgRect == null) return;
        Vector2 shift = ShiftInside(imgRect, canvas);
        if (shift != Vector2.Zero) imgRect.anchoredPosition += shift;
    }

    /// <summary>How far, in the canvas's units, the element must move to lie wholly inside the canvas (the pointer may
    /// leave the window while the button is held); an element bigger than the canvas keeps its lower left edges in.</summary>
    private static Vector2 ShiftInside(RectTransform element, RectTransform canvas)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        element.GetWorldCorners(corners);
        Vector2 min = new(corners[0].X, corners[0].Y), max = new(corners[2].X, corners[2].Y);
        canvas.GetWorldCorners(corners);
        Vector2 areaMin = new(corners[0].X, corners[0].Y), areaMax = new(corners[2].X, corners[2].Y);
        Vector2 shift = Vector2.Max(Vector2.Min(Vector2.Zero, areaMax - max), areaMin - min);
        Vector3 scale = canvas.transform.lossyScale;
        return new Vector2(shift.X / scale.X, shift.Y / scale.Y);
    }

    /// <inheritdoc/>
    public void OnPointerUp(PointerEventData eventData)
    {
        offset = Vector2.Zero;
        if (Vector2.Distance(eventData.position, downPos) < ClickSlopPixels)
            m_OnClick.Invoke();
    }

    /// <inheritdoc/>
    public void OnEndDrag(PointerEventData eventData) => offset = Vector2.Zero;

    /// <summary>Takes its own rectangle as the element to move.</summary>
    protected override void Start() => imgRect = GetComponent<RectTransform>();
}
