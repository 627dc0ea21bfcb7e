using System.Numerics;
using Aquarium.Engine;

namespace Game;

/// <summary>A swipe detector on a UI element: a press that moves at least <see cref="swipeAmount"/> before release or exit calls <see cref="actionCb"/>.</summary>
/// <remarks>
/// Per axis of <see cref="swipeAmount"/>: a positive amount a asks for a movement of at least a, a negative
/// one for at most a (that far the other way), zero for nothing. The default (0, 25) fires on an upward
/// swipe of 25 screen pixels. Leaving the element during the press checks the swipe at that moment.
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
        if (isTouchInRect)
            checkSwipe(eventData);
    }

    /// <inheritdoc/>
    public void OnPointerExit(PointerEventData eventData)
    {
        if (isDebug)
            Debug.Log("zz OnPointerExit");
        if (isTouchInRect)
            checkSwipe(eventData);
        isTouchInRect = false;
    }

    /// <summary>Makes the element's graphic a target of pointer ray casts.</summary>
    protected override void Awake()
    {
        if (GetComponent<Graphic>() is { } graphic)
            graphic.raycastTarget = true;
    }

    private void checkSwipe(PointerEventData eventData)
    {
        Vector2 delta = eventData.position - eventData.pressPosition;
        if (isDebug)
            Debug.Log("deltaPosition:" + delta);
        if (Satisfies(delta.X, swipeAmount.X) && Satisfies(delta.Y, swipeAmount.Y))
            actionCb?.Invoke();
        if (isDebug)
        {
            Debug.Log("zz checkSwipe 1:" + eventData.pressPosition);
            Debug.Log("zz checkSwipe 2:" + eventData.position);
        }
        isTouchInRect = false;
    }

    private static bool Satisfies(float delta, float amount) =>
        amount > 0 ? delta >= amount : amount >= 0 || delta <= amount;
}
