using Aquarium.Engine;

namespace QXFramework.LuaBridge.Message;

/// <summary>The UI pointer's press, release and exit on a UI element as subscriber lists; the pointer data is not passed on.</summary>
public class UIMessage : AbstractMessage<UIMessage>, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    /// <summary>Fires when the UI pointer is pressed on the element.</summary>
    public readonly UIEvent onPointerDown = new();

    /// <summary>Fires when the UI pointer pressed on the element is released.</summary>
    public readonly UIEvent onPointerUp = new();

    /// <summary>Fires when the UI pointer leaves the element.</summary>
    public readonly UIEvent onPointerExit = new();

    /// <summary>The <see cref="UIMessage"/> of <paramref name="sceneObject"/>, added when it has none; null for an absent object.</summary>
    public static new UIMessage? Bind(GameObject? sceneObject) => AbstractMessage<UIMessage>.Bind(sceneObject);

    /// <summary>Calls <see cref="onPointerDown"/>.</summary>
    public void OnPointerDown(PointerEventData eventData) => onPointerDown.Invoke();

    /// <summary>Calls <see cref="onPointerUp"/>.</summary>
    public void OnPointerUp(PointerEventData eventData) => onPointerUp.Invoke();

    /// <summary>Calls <see cref="onPointerExit"/>.</summary>
    public void OnPointerExit(PointerEventData eventData) => onPointerExit.Invoke();

    /// <summary>The list type of <see cref="UIMessage"/>.</summary>
    public class UIEvent : OnMessageEvent
    {
    }
}
