using Aquarium.Engine;

namespace Game;

/// <summary>Lets pointer events on a UI element reach the UI elements below it.</summary>
/// <remarks>
/// On a press the UI under the pointer is ray-cast and the press is sent to the hits below this element:
/// with <see cref="penetrateOneLayer"/> to the first one only, otherwise to all of them, which are then
/// recorded so that they also get the release and the click. A recorded object that is destroyed leaves
/// the records. The records start afresh with each press, so a release never reaches objects of an
/// earlier press.
/// </remarks>
public sealed class TouchPenetrate : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private readonly List<RaycastResult> _hits = [];
    private readonly Action<GameObject> _onRecordedDestroyed;

    /// <summary>The kinds of pointer event passed on.</summary>
    public enum TouchType
    {
        /// <summary>Pointer down.</summary>
        Down = 0,

        /// <summary>Pointer up.</summary>
        Up = 1,

        /// <summary>Click.</summary>
        Click = 2,
    }

    /// <summary>Makes the component.</summary>
    public TouchPenetrate() => _onRecordedDestroyed = obj => handleObjects?.Remove(obj);

    /// <summary>Whether a press passes only to the first element below.</summary>
    public bool penetrateOneLayer = true;

    /// <summary>The objects below that took the current press, in order; null until first needed.</summary>
    public List<GameObject>? handleObjects;

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData eventData)
    {
        clearHandleObjects();
        handleObjects?.Clear();
        RaycastUnder(eventData);
        foreach (RaycastResult hit in _hits)
        {
            if (hit.gameObject == gameObject)
                continue;
            Send(hit.gameObject, eventData, TouchType.Down);
            if (penetrateOneLayer)
                break;
            addHandleObject(hit.gameObject);
        }
    }

    /// <inheritdoc/>
    public void OnPointerUp(PointerEventData eventData)
    {
        if (handleObjects != null)
            foreach (GameObject recorded in handleObjects.ToArray())
                Send(recorded, eventData, TouchType.Up);
        clearHandleObjects();
    }

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (handleObjects is not { Count: > 0 })
            return;
        RaycastUnder(eventData);
        foreach (RaycastResult hit in _hits)
            if (hit.gameObject != gameObject && handleObjects.Contains(hit.gameObject))
                Send(hit.gameObject, eventData, TouchType.Click);
        clearHandleObjects();
    }

    /// <summary>Records an object that took the press, and removes it from the records when it is destroyed.</summary>
    public void addHandleObject(GameObject obj)
    {
        (handleObjects ??= []).Add(obj);
        ZtScriptEventNotifier notifier = ZtScriptEventNotifier.ensureComponent(obj);
        notifier.OnDestroyCb += _onRecordedDestroyed;
    }

    /// <summary>Withdraws this component's destruction notices from the recorded objects.</summary>
    public void clearHandleObjects()
    {
        if (handleObjects == null)
            return;
        foreach (GameObject recorded in handleObjects)
            if (EngineObject.IsAlive(recorded) && recorded.GetComponent<ZtScriptEventNotifier>() is { } notifier)
                notifier.OnDestroyCb -= _onRecordedDestroyed;
    }

    private void RaycastUnder(PointerEventData eventData)
    {
        _hits.Clear();
        EventSystem.current?.RaycastAll(eventData, _hits);
    }

    private static void Send(GameObject target, PointerEventData eventData, TouchType type)
    {
        switch (type)
        {
            case TouchType.Down:
                ExecuteEvents.Execute(target, eventData, ExecuteEvents.pointerDownHandler);
                break;
            case TouchType.Up:
                ExecuteEvents.Execute(target, eventData, ExecuteEvents.pointerUpHandler);
                break;
            case TouchType.Click:
                ExecuteEvents.Execute(target, eventData, ExecuteEvents.pointerClickHandler);
                break;
        }
    }
}
