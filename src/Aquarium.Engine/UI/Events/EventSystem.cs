using System.Numerics;

namespace Aquarium.Engine;

/// <summary>Turns the pointer's state into UI events: enter, exit, down, up, click, begin-drag, drag, end-drag, scroll.</summary>
/// <remarks>
/// Once per frame, in its <c>Update</c> (after the backend has fed <see cref="Input"/>):
/// 1. Ray-cast the pointer position into the UI; the hit is the topmost element containing it
///    (clipped by masks), which becomes <see cref="PointerEventData.pointerEnter"/>.
/// 2. Press: down goes to the first handler up from the hit; the press object is that one or, failing
///    that, the first click handler; the drag object is the first drag handler, which also gets
///    initialise-potential-drag.
/// 3. Enter and exit go to the objects of the old and new hit chains that are not in both.
/// 4. Moving past <see cref="pixelDragThreshold"/> while pressed begins a drag; the press object (when it
///    is not the drag object) gets up and loses its click. Each later movement is a drag.
/// 5. Release: up to the press object; click if it is also the click handler under the pointer and
///    no drag began; end-drag to the drag object if dragging.
/// Main thread only.
/// </remarks>
public sealed class EventSystem : Behaviour
{
    private readonly PointerEventData _pointer = new();
    private readonly List<RaycastResult> _hits = [];
    private readonly List<UIElement> _elements = [];
    private readonly List<GameObject> _oldChain = [];
    private readonly List<GameObject> _newChain = [];
    private int _processedFrame = -1;

    /// <summary>The event system in use, or null.</summary>
    public static EventSystem? current { get; private set; }

    /// <summary>How far, in pixels, a pressed pointer must move before a drag begins.</summary>
    [SerializeField]
    public int pixelDragThreshold { get; set; } = 10;

    /// <summary>The pointer's state as of the last processing.</summary>
    public PointerEventData pointer => _pointer;

    /// <summary>Whether the pointer is over a UI element that takes ray casts.</summary>
    /// <remarks>Asked before this frame's processing, it ray-casts the pointer position now.</remarks>
    public bool IsPointerOverGameObject()
    {
        if (_processedFrame == Time.frameCount)
            return _pointer.pointerEnter != null;
        return TopmostAt(new Vector2(Input.mousePosition.X, Input.mousePosition.Y)) != null;
    }

    /// <summary>All UI elements under a screen point, topmost first.</summary>
    public void RaycastAll(PointerEventData data, List<RaycastResult> results)
    {
        results.Clear();
        CanvasPass.Collect(_elements);
        for (int i = _elements.Count - 1; i >= 0; i--)
        {
            UIElement element = _elements[i];
            if (!element.graphic.raycastTarget)
                continue;
            if (element.clip is { } clip && !clip.Contains(data.position))
                continue;
            if (element.screenRect.Contains(data.position))
                results.Add(new RaycastResult(element.graphic.gameObject, element.graphic, element.sortingOrder, i));
        }
        results.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? b.sortingOrder.CompareTo(a.sortingOrder) : b.depth.CompareTo(a.depth));
    }

    /// <summary>Runs one frame of pointer processing (see the remarks). The loop calls it through <c>Update</c>.</summary>
    public void Process()
    {
        _processedFrame = Time.frameCount;
        var position = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        _pointer.delta = position - _pointer.position;
        _pointer.position = position;
        _pointer.scrollDelta = Input.mouseScrollDelta;
        _pointer.button = 0;
        GameObject? hit = TopmostAt(position);

        if (Input.GetMouseButtonDown(0))
            Press(hit);
        MoveTo(hit);
        if (Input.GetMouseButton(0))
            Drag();
        if (Input.GetMouseButtonUp(0))
            Release(hit);
        if (_pointer.scrollDelta != Vector2.Zero && hit != null)
            ExecuteEvents.ExecuteHierarchy(hit, _pointer, ExecuteEvents.scrollHandler);
    }

    /// <summary>Forgets the event system of an earlier world, whose objects are gone without being disabled.</summary>
    internal static void ForgetCurrent() => current = null;

    /// <inheritdoc/>
    protected internal override void OnEnable() => current = this;

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        if (current == this)
            current = null;
    }

    /// <inheritdoc/>
    protected internal override void Update() => Process();

    private GameObject? TopmostAt(Vector2 position)
    {
        var probe = new PointerEventData { position = position };
        RaycastAll(probe, _hits);
        return _hits.Count > 0 ? _hits[0].gameObject : null;
    }

    private void Press(GameObject? hit)
    {
        _pointer.ResetUsed();
        _pointer.pressPosition = _pointer.position;
        _pointer.eligibleForClick = true;
        _pointer.dragging = false;
        _pointer.rawPointerPress = hit;
        GameObject? pressed = ExecuteEvents.ExecuteHierarchy(hit, _pointer, ExecuteEvents.pointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        _pointer.pointerPress = pressed;
        _pointer.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (_pointer.pointerDrag != null)
            ExecuteEvents.Execute(_pointer.pointerDrag, _pointer, ExecuteEvents.initializePotentialDrag);
    }

    private void MoveTo(GameObject? hit)
    {
        if (hit == _pointer.pointerEnter)
            return;
        Chain(_pointer.pointerEnter, _oldChain);
        Chain(hit, _newChain);
        _pointer.pointerEnter = hit;
        foreach (GameObject left in _oldChain)
            if (!_newChain.Contains(left))
                ExecuteEvents.Execute(left, _pointer, ExecuteEvents.pointerExitHandler);
        foreach (GameObject entered in _newChain)
            if (!_oldChain.Contains(entered))
                ExecuteEvents.Execute(entered, _pointer, ExecuteEvents.pointerEnterHandler);
    }

    private void Drag()
    {
        GameObject? target = _pointer.pointerDrag;
        if (target == null)
            return;
        if (!_pointer.dragging && (_pointer.position - _pointer.pressPosition).Length() >= pixelDragThreshold)
        {
            ExecuteEvents.Execute(target, _pointer, ExecuteEvents.beginDragHandler);
            _pointer.dragging = true;
            if (_pointer.pointerPress != null && _pointer.pointerPress != target)
            {
                ExecuteEvents.Execute(_pointer.pointerPress, _pointer, ExecuteEvents.pointerUpHandler);
                _pointer.pointerPress = null;
            }
            _pointer.eligibleForClick = false;
            ExecuteEvents.Execute(target, _pointer, ExecuteEvents.dragHandler);
        }
        else if (_pointer.dragging && _pointer.delta != Vector2.Zero)
        {
            ExecuteEvents.Execute(target, _pointer, ExecuteEvents.dragHandler);
        }
    }

    private void Release(GameObject? hit)
    {
        GameObject? pressed = _pointer.pointerPress;
        if (pressed != null)
        {
            ExecuteEvents.Execute(pressed, _pointer, ExecuteEvents.pointerUpHandler);
            if (_pointer.eligibleForClick && pressed == ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit))
                ExecuteEvents.Execute(pressed, _pointer, ExecuteEvents.pointerClickHandler);
        }
        if (_pointer.dragging && _pointer.pointerDrag != null)
            ExecuteEvents.Execute(_pointer.pointerDrag, _pointer, ExecuteEvents.endDragHandler);
        _pointer.pointerPress = null;
        _pointer.rawPointerPress = null;
        _pointer.pointerDrag = null;
        _pointer.dragging = false;
        _pointer.eligibleForClick = false;
    }

    private static void Chain(GameObject? start, List<GameObject> chain)
    {
        chain.Clear();
        for (Transform? node = start is null || !IsAlive(start) ? null : start.transform; node is not null; node = node.parent)
            chain.Add(node.gameObject);
    }
}
