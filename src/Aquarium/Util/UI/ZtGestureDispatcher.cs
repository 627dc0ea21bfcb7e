using Aquarium.Engine;

namespace Game;

/// <summary>Hands its pointer down, up and exit events to every <see cref="ZtGesture"/> on itself and below, in hierarchy order.</summary>
/// <remarks>
/// <para>Lets one large element feed several swipe detectors that would otherwise not see the press.</para>
/// <para>Each receiver gets an event once: a gesture on the dispatcher's own object already had it from the
/// delivery that reached the dispatcher, an object with two gestures is sent the event once, and while a
/// dispatch runs, the dispatchers it reaches (one beside a gesture below) stay quiet, since the running
/// dispatch covers their gestures too. So a dispatcher never dispatches to itself. Main thread only.</para>
/// </remarks>
public sealed class ZtGestureDispatcher : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    /// <summary>True while a dispatcher hands an event on; pointer events run on the main thread only.</summary>
    private static bool s_dispatching;

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData eventData) => Dispatch(eventData, ExecuteEvents.pointerDownHandler);

    /// <inheritdoc/>
    public void OnPointerUp(PointerEventData eventData) => Dispatch(eventData, ExecuteEvents.pointerUpHandler);

    /// <inheritdoc/>
    public void OnPointerExit(PointerEventData eventData) => Dispatch(eventData, ExecuteEvents.pointerExitHandler);

    /// <summary>Makes the element's graphic a target of pointer ray casts.</summary>
    protected override void Awake()
    {
        if (GetComponent<Graphic>() is { } graphic)
            graphic.raycastTarget = true;
    }

    private void Dispatch<T>(PointerEventData eventData, Action<T, PointerEventData> call) where T : class
    {
        if (s_dispatching)
            return;
        s_dispatching = true;
        try
        {
            GameObject? previous = gameObject;
            // Hierarchy order keeps the gestures of one object together, so comparing with the previous one finds the repeats.
            foreach (ZtGesture gesture in GetComponentsInChildren<ZtGesture>(false))
            {
                if (gesture.gameObject == previous)
                    continue;
                previous = gesture.gameObject;
                ExecuteEvents.Execute(previous, eventData, call);
            }
        }
        finally
        {
            s_dispatching = false;
        }
    }
}
