using Aquarium.Engine;

namespace QXFramework.LuaBridge.Message;

/// <summary>The pointer over and pressing on a scene object's collider, as subscriber lists.</summary>
/// <remarks>
/// Each frame tick the pointer's ray from the main camera is cast against the colliders; the object is under
/// the pointer when the nearest hit is one of its colliders. Enter, over (each frame) and exit follow that;
/// a press (button 0) while under the pointer fires down and starts a drag that fires each frame while the
/// button is held, and its release fires up, then up-as-button when the object is still under the pointer.
/// Without a main camera nothing is under the pointer.
/// </remarks>
public class MouseMessage : AbstractMessage<MouseMessage>
{
    /// <summary>Fires when the pointer enters the object's collider.</summary>
    public readonly MouseEvent onMouseEnter = new();

    /// <summary>Fires each frame while the pointer is over the object's collider.</summary>
    public readonly MouseEvent onMouseOver = new();

    /// <summary>Fires when the pointer leaves the object's collider.</summary>
    public readonly MouseEvent onMouseExit = new();

    /// <summary>Fires when the pointer is pressed on the object.</summary>
    public readonly MouseEvent onMouseDown = new();

    /// <summary>Fires each frame while the pointer pressed on the object is held.</summary>
    public readonly MouseEvent onMouseDrag = new();

    /// <summary>Fires when the pointer pressed on the object is released.</summary>
    public readonly MouseEvent onMouseUp = new();

    /// <summary>Fires when the pointer pressed on the object is released over it.</summary>
    public readonly MouseEvent onMouseUpAsButton = new();

    private bool _over;
    private bool _pressed;

    /// <summary>The <see cref="MouseMessage"/> of <paramref name="sceneObject"/>, added when it has none; null for an absent object.</summary>
    public static new MouseMessage? Bind(GameObject? sceneObject) => AbstractMessage<MouseMessage>.Bind(sceneObject);

    /// <summary>Follows the pointer for this frame and fires the lists whose moment came.</summary>
    protected override void Update()
    {
        bool over = IsUnderPointer();
        if (over && !_over) onMouseEnter.Invoke();
        if (over) onMouseOver.Invoke();
        if (!over && _over) onMouseExit.Invoke();
        _over = over;

        if (over && Input.GetMouseButtonDown(0))
        {
            _pressed = true;
            onMouseDown.Invoke();
        }
        else if (_pressed && Input.GetMouseButton(0))
        {
            onMouseDrag.Invoke();
        }
        else if (_pressed && !Input.GetMouseButton(0))
        {
            _pressed = false;
            onMouseUp.Invoke();
            if (over) onMouseUpAsButton.Invoke();
        }
    }

    private bool IsUnderPointer()
    {
        Camera? camera = Camera.main;
        if (camera == null) return false;
        Ray ray = camera.ScreenPointToRay(Input.mousePosition);
        return Physics.Raycast(ray.origin, ray.direction, out RaycastHit hit) && hit.collider != null && hit.collider.gameObject == gameObject;
    }

    /// <summary>The list type of <see cref="MouseMessage"/>.</summary>
    public class MouseEvent : OnMessageEvent
    {
    }
}
