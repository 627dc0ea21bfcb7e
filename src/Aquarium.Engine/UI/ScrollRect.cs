using System.Numerics;

namespace Aquarium.Engine;

/// <summary>A scroll area: dragging moves <see cref="content"/> inside <see cref="viewport"/>, with inertia and elastic edges.</summary>
/// <remarks>
/// Every move of the content, by drag, inertia, the elastic pull or <see cref="normalizedPosition"/>,
/// goes through <see cref="SetContentAnchoredPosition"/>, which subclasses override to follow the content.
///
/// Bounds are compared in the viewport's local space. The offset is how far the content must move so
/// it no longer leaves a gap inside the view: along x, when content.max &lt; view.max it is
/// view.max - content.max, else when content.min &gt; view.min it is view.min - content.min (y the same).
/// While dragging in <see cref="MovementType.Elastic"/> mode the overshoot o is shrunk to
/// (1 - 1 / (|o| * 0.55 / viewSize + 1)) * viewSize * sign(o), so the content resists more the further it
/// goes. After release, each frame (unscaled time dt): an overshooting axis springs back by a critically
/// damped smoothing with time <see cref="elasticity"/>; otherwise with inertia the velocity decays by
/// <see cref="decelerationRate"/>^dt and moves the content, stopping below 1 pixel per second.
/// </remarks>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private Vector2 _previousPosition;
    private bool _dragging;
    private Vector2 _velocity;

    /// <summary>How the content may pass its edges.</summary>
    public enum MovementType
    {
        /// <summary>No limits.</summary>
        Unrestricted,
        /// <summary>Past an edge with resistance, springing back on release.</summary>
        Elastic,
        /// <summary>Never past an edge.</summary>
        Clamped,
    }

    /// <summary>The moving rectangle that holds the items.</summary>
    [SerializeField]
    public RectTransform? content { get; set; }

    /// <summary>The visible window; the scroll area's own rectangle when unset.</summary>
    [SerializeField]
    public RectTransform? viewport { get; set; }

    /// <summary>Whether the content moves along x.</summary>
    [SerializeField]
    public bool horizontal { get; set; } = true;

    /// <summary>Whether the content moves along y.</summary>
    [SerializeField]
    public bool vertical { get; set; } = true;

    /// <summary>How the content may pass its edges.</summary>
    [SerializeField]
    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>The spring-back time in seconds of elastic edges.</summary>
    [SerializeField]
    public float elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content keeps moving after a drag.</summary>
    [SerializeField]
    public bool inertia { get; set; } = true;

    /// <summary>The fraction of the velocity kept after one second.</summary>
    [SerializeField]
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Pixels moved per wheel notch.</summary>
    [SerializeField]
    public float scrollSensitivity { get; set; } = 20f;

    /// <summary>Raised with <see cref="normalizedPosition"/> when the content moves.</summary>
    public UIEvent<Vector2> onValueChanged { get; } = new();

    /// <summary>The content's speed in pixels per second.</summary>
    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    /// <summary>The scroll position per axis: 0 at the left/bottom end, 1 at the right/top end.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    /// <summary>The horizontal scroll position, 0 (left) to 1 (right).</summary>
    public float horizontalNormalizedPosition
    {
        get => NormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>The vertical scroll position, 0 (bottom) to 1 (top).</summary>
    public float verticalNormalizedPosition
    {
        get => NormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>The visible window's rectangle.</summary>
    protected RectTransform viewRect => viewport ?? GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Stops any inertia so a new press starts still.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    /// <summary>Starts following the pointer.</summary>
    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (content == null || !isActiveAndEnabled)
            return;
        _pointerStartLocal = ToViewLocal(eventData.position);
        _contentStartPosition = content.anchoredPosition;
        _dragging = true;
    }

    /// <summary>Moves the content with the pointer, resisting past the edges when elastic.</summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content == null)
            return;
        Vector2 position = _contentStartPosition + (ToViewLocal(eventData.position) - _pointerStartLocal);
        Vector2 offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            Rect view = viewRect.rect;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.height);
        }
        SetContentAnchoredPosition(position);
    }

    /// <summary>Stops following the pointer; inertia and the elastic pull take over.</summary>
    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    /// <summary>Moves the content by the wheel.</summary>
    public virtual void OnScroll(PointerEventData eventData)
    {
        if (content == null)
            return;
        Vector2 delta = eventData.scrollDelta;
        if (vertical && !horizontal) delta = new Vector2(0, delta.Y);
        else if (horizontal && !vertical) delta = new Vector2(delta.Y, 0);
        // Wheel up (positive) shows what is above: the content moves down.
        Vector2 position = content.anchoredPosition - delta * scrollSensitivity;
        if (movementType == MovementType.Clamped || movementType == MovementType.Elastic)
            position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
    }

    /// <summary>Stops all movement.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Moves the content to an anchored position; axes that do not scroll keep theirs. Every move of the
    /// content comes through here.
    /// </summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content == null)
            return;
        Vector2 current = content.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position == current)
            return;
        content.anchoredPosition = position;
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <inheritdoc/>
    protected internal override void LateUpdate()
    {
        if (content == null)
            return;
        float dt = Time.unscaledDeltaTime;
        Vector2 offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0)
        {
            Vector2 position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float speed = axis == 0 ? _velocity.X : _velocity.Y;
                float at = axis == 0 ? position.X : position.Y;
                if (movementType == MovementType.Elastic && off != 0)
                    at = SmoothDamp(at, at + off, ref speed, elasticity, dt);
                else if (inertia)
                {
                    speed *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(speed) < 1)
                        speed = 0;
                    at += speed * dt;
                }
                else
                    speed = 0;
                if (axis == 0) { position.X = at; _velocity.X = speed; }
                else { position.Y = at; _velocity.Y = speed; }
            }
            if (movementType == MovementType.Clamped)
                position += CalculateOffset(position - content.anchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia && dt > 0)
        {
            Vector2 newVelocity = (content.anchoredPosition - _previousPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        _previousPosition = content.anchoredPosition;
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to leave no gap in the view (see the remarks).</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        if (content == null || movementType == MovementType.Unrestricted)
            return Vector2.Zero;
        Rect view = viewRect.rect;
        (Vector2 min, Vector2 max) = ContentBounds();
        min += delta;
        max += delta;
        Vector2 offset = Vector2.Zero;
        if (horizontal)
        {
            if (max.X < view.xMax) offset.X = view.xMax - max.X;
            else if (min.X > view.xMin) offset.X = view.xMin - min.X;
        }
        if (vertical)
        {
            if (max.Y < view.yMax) offset.Y = view.yMax - max.Y;
            else if (min.Y > view.yMin) offset.Y = view.yMin - min.Y;
        }
        return offset;
    }

    /// <summary>The content's bounds in the viewport's local space.</summary>
    protected (Vector2 min, Vector2 max) ContentBounds()
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        content!.GetWorldCorners(corners);
        Matrix4x4.Invert(viewRect.transform.localToWorldMatrix, out Matrix4x4 toView);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (Vector3 corner in corners)
        {
            Vector3 p = Vector3.Transform(corner, toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return (min, max);
    }

    private float NormalizedPosition(int axis)
    {
        if (content == null)
            return 0;
        Rect view = viewRect.rect;
        (Vector2 min, Vector2 max) = ContentBounds();
        float viewMin = axis == 0 ? view.xMin : view.yMin;
        float viewSize = axis == 0 ? view.width : view.height;
        float contentMin = axis == 0 ? min.X : min.Y;
        float contentSize = axis == 0 ? max.X - min.X : max.Y - min.Y;
        if (contentSize <= viewSize)
            return viewMin > contentMin ? 1 : 0;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (content == null)
            return;
        Rect view = viewRect.rect;
        (Vector2 min, Vector2 max) = ContentBounds();
        float viewMin = axis == 0 ? view.xMin : view.yMin;
        float hidden = (axis == 0 ? max.X - min.X - view.width : max.Y - min.Y - view.height);
        float wantedMin = viewMin - value * hidden;
        float move = wantedMin - (axis == 0 ? min.X : min.Y);
        Vector2 position = content.anchoredPosition;
        if (axis == 0) position.X += move; else position.Y += move;
        if (MathF.Abs(move) > 0.01f)
        {
            SetContentAnchoredPosition(position);
            _velocity = axis == 0 ? new Vector2(0, _velocity.Y) : new Vector2(_velocity.X, 0);
        }
    }

    private Vector2 ToViewLocal(Vector2 screenPoint)
    {
        Matrix4x4.Invert(viewRect.transform.localToWorldMatrix, out Matrix4x4 toView);
        Vector3 p = Vector3.Transform(new Vector3(screenPoint, 0), toView);
        return new Vector2(p.X, p.Y);
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    // Critically damped spring towards target over about smoothTime seconds (the usual game smoothing).
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        if ((target - current > 0) == (result > target))
        {
            result = target;
            speed = (result - target) / dt;
        }
        return result;
    }
}
