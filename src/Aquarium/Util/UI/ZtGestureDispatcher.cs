using Aquarium.Engine;

namespace Game;

/// <summary>Hands its pointer down, up and exit events to every <see cref="ZtGesture"/> on itself and below, in hierarchy order.</summary>
/// <remarks>Lets one large element feed several swipe detectors that would otherwise not see the press.</remarks>
public sealed class ZtGestureDispatcher : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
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
        foreach (ZtGesture gesture in GetComponentsInChildren<ZtGesture>(false))
            ExecuteEvents.Execute(gesture.gameObject, eventData, call);
    }
}
