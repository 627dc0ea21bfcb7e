using System.Numerics;
using Aquarium.Engine;

namespace Game;

/// <summary>A swipe detector on a UI element: a press that moves at least <see cref="swipeAmount"/> before release or exit calls <see cref="actionCb"/>.</summary>
/// <remarks>
/// Per axis of <see cref="swipeAmount"/>: a positive amount a asks for a movement of at least a, a negative
/// one for at most a (that far the other way), zero for nothing. The default (0, 25) fires on an upward
/// swipe of 25 screen pixels. Leaving the element during the press checks the swipe at that moment.
/// A drag that an element inside takes over (a scrolling list) ends the press for the gesture early, with
/// an up while the pointer is still held; the gesture then follows the pointer to its real release, so a
/// swipe over a list counts like one over the element's bare parts.
/// </remarks>
public sealed class ZtGesture : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    /// <summary>The movement a swipe needs, per axis, in screen pixels.</summary>
    public Vector2 swipeAmount = new(0, 25);

    /// <summary>Called when a swipe is recognised.</summary>
    public Action? actionCb;

    /// <summary>Where the last press began.</summary>
    public Vector2 touchDownPosition;

    /// <summary>Whether a press on the element waits for its check.</summary>
    public bool isTouchInRect;

    /// <summary>Logs the events and every check.</summary>
    public bool isDebug;

    /// <summary>Whether a press taken over by a drag is being followed to its release.</summary>
    private bool _followingDrag;

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData eventData)
    {
        if (isDebug)
            Debug.Log("zz OnPointerDown");
        touchDownPosition = eventData.position;
        isTouchInRect = true;
    }

    /// <inheritdoc/>
    public void OnPointerUp(PointerEventData eventData)
    {
        if (isDebug)
            Debug.Log("zz OnPointerUp");
        if (isTouchInRect && eventData.dragging && Input.GetMouseButton(0))
        {
            _followingDrag = true;
            return;
        }
        if (isTouchInRect)
            checkSwipe(eventData.pressPosition, eventData.position);
    }

    /// <inheritdoc/>
    public void OnPointerExit(PointerEventData eventData)
    {
        if (isDebug)
            Debug.Log("zz OnPointerExit");
        if (isTouchInRect)
            checkSwipe(eventData.pressPosition, eventData.position);
        isTouchInRect = false;
        _followingDrag = false;
    }

    /// <summary>Checks the swipe of a press taken over by a drag once the pointer is released.</summary>
    protected override void Update()
    {
        if (!_followingDrag || Input.GetMouseButton(0))
            return;
        _followingDrag = false;
        if (isTouchInRect)
            checkSwipe(touchDownPosition, new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
    }

    /// <summary>Makes the element's graphic a target of pointer ray casts.</summary>
    protected override void Awake()
    {
        if (GetComponent<Graphic>() is { } graphic)
            graphic.raycastTarget = true;
    }

    private void checkSwipe(Vector2 pressPosition, Vector2 position)
    {
        Vector2 delta = position - pressPosition;
        if (isDebug)
            Debug.Log("deltaPosition:" + delta);
        if (Satisfies(delta.X, swipeAmount.X) && Satisfies(delta.Y, swipeAmount.Y))
            actionCb?.Invoke();
        if (isDebug)
        {
            Debug.Log("zz checkSwipe 1:" + pressPosition);
            Debug.Log("zz checkSwipe 2:" + position);
        }
        isTouchInRect = false;
    }

    private static bool Satisfies(float delta, float amount) =>
        amount > 0 ? delta >= amount : amount >= 0 || delta <= amount;
}
