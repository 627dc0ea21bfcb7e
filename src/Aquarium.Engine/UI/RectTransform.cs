using System.Numerics;

namespace Aquarium.Engine;

/// <summary>The rectangle of a UI element, laid out against its parent's rectangle.</summary>
/// <remarks>
/// Layout, in the parent's local space (P = the parent's rect):
/// <code>
///   anchor box   A    = [P.min + P.size * anchorMin,  P.min + P.size * anchorMax]
///   size         S    = A.size + sizeDelta
///   reference    ref  = A.min + A.size * pivot
///   localPosition.xy  = ref + anchoredPosition
///   rect (own space)  = (-pivot * S, S)
/// </code>
/// So with both anchors at one point the element keeps its size and sits anchoredPosition away from
/// that point; with anchors apart it stretches with the parent, sizeDelta being the extra size. The
/// element's transform holds the resulting local position, and world corners come from the transform
/// chain, so moving and scaling the object moves the element. When something sets the transform's
/// position directly, the anchored position is taken from it at the next layout. A root rectangle
/// (no parent rectangle) lays out against an empty rect at the origin; a <see cref="Canvas"/> sizes its
/// own to the screen.
/// </remarks>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _lastReference;
    private Vector2 _lastWritten;
    private bool _hasWritten;

    /// <summary>The axes of <see cref="SetSizeWithCurrentAnchors"/>.</summary>
    public enum Axis
    {
        /// <summary>Along x.</summary>
        Horizontal,
        /// <summary>Along y.</summary>
        Vertical,
    }

    /// <summary>The lower-left anchor, as a fraction of the parent's rect.</summary>
    [SerializeField]
    public Vector2 anchorMin { get => _anchorMin; set { SyncFromTransform(); _anchorMin = value; Apply(); } }

    /// <summary>The upper-right anchor, as a fraction of the parent's rect.</summary>
    [SerializeField]
    public Vector2 anchorMax { get => _anchorMax; set { SyncFromTransform(); _anchorMax = value; Apply(); } }

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    [SerializeField]
    public Vector2 anchoredPosition
    {
        get { SyncFromTransform(); return _anchoredPosition; }
        set { _anchoredPosition = value; _hasWritten = false; Apply(); }
    }

    /// <summary>The size beyond the anchor box.</summary>
    [SerializeField]
    public Vector2 sizeDelta { get => _sizeDelta; set { SyncFromTransform(); _sizeDelta = value; Apply(); } }

    /// <summary>The point the element is placed and scaled about, as a fraction of its own rect.</summary>
    [SerializeField]
    public Vector2 pivot { get => _pivot; set { SyncFromTransform(); _pivot = value; Apply(); } }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            Vector2 change = value - offsetMin;
            sizeDelta -= change;
            anchoredPosition += change * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            Vector2 change = value - offsetMax;
            sizeDelta += change;
            anchoredPosition += change * pivot;
        }
    }

    /// <summary>The element's rectangle in its own local space (the pivot at the origin).</summary>
    public Rect rect
    {
        get
        {
            Vector2 size = Size(ParentRect());
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle of the parent element, or null at the root.</summary>
    public RectTransform? parentRect => transform.parent is { } parent ? parent.GetComponent<RectTransform>() : null;

    /// <summary>Sets the size along an axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Rect parent = ParentRect();
        Vector2 delta = sizeDelta;
        if (axis == Axis.Horizontal)
            delta.X = size - parent.width * (_anchorMax.X - _anchorMin.X);
        else
            delta.Y = size - parent.height * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = delta;
    }

    /// <summary>
    /// Fills <paramref name="corners"/> (length 4) with the rect's corners in world space: bottom left,
    /// top left, top right, bottom right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        EnsureLayout();
        GetLocalCorners(corners);
        Matrix4x4 toWorld = transform.localToWorldMatrix;
        for (int i = 0; i < 4; i++)
            corners[i] = Vector3.Transform(corners[i], toWorld);
    }

    /// <summary>Fills <paramref name="corners"/> (length 4) with the rect's corners in its own space, in the order of <see cref="GetWorldCorners"/>.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Pass room for four corners.", nameof(corners));
        Rect r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>The axis-aligned screen rectangle around the world corners (screen-space canvases: world = screen pixels).</summary>
    public Rect GetScreenRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        float xMin = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float xMax = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float yMin = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float yMax = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
    }

    /// <summary>Lays out the parents first, then this element, writing the transform's local position.</summary>
    public void EnsureLayout()
    {
        parentRect?.EnsureLayout();
        SyncFromTransform();
        Apply();
    }

    /// <summary>Places the element as a canvas root: a rect of a size with its pivot at a screen position.</summary>
    internal void SetAsRoot(Vector2 size, Vector2 position)
    {
        _anchorMin = _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = size;
        _anchoredPosition = position;
        _hasWritten = false;
        Apply();
    }

    private Rect ParentRect() => parentRect is { } parent ? parent.rect : default;

    private Vector2 Size(Rect parent) => parent.size * (_anchorMax - _anchorMin) + _sizeDelta;

    private Vector2 Reference(Rect parent)
    {
        Vector2 boxMin = parent.min + parent.size * _anchorMin;
        Vector2 boxSize = parent.size * (_anchorMax - _anchorMin);
        return boxMin + boxSize * _pivot;
    }

    // Someone moved the transform since the layout last wrote it: adopt that position.
    private void SyncFromTransform()
    {
        if (!_hasWritten)
            return;
        Vector3 local = transform.localPosition;
        var now = new Vector2(local.X, local.Y);
        if (now != _lastWritten)
        {
            _anchoredPosition = now - _lastReference;
            _lastWritten = now;
        }
    }

    private void Apply()
    {
        Vector2 reference = Reference(ParentRect());
        Vector2 local = reference + _anchoredPosition;
        Vector3 current = transform.localPosition;
        if (current.X != local.X || current.Y != local.Y)
            transform.localPosition = new Vector3(local.X, local.Y, current.Z);
        _lastReference = reference;
        _lastWritten = local;
        _hasWritten = true;
    }
}
