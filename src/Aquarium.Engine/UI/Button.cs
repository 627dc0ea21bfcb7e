namespace Aquarium.Engine;

/// <summary>A control that raises <see cref="onClick"/> when pressed and released over it without a drag.</summary>
public sealed class Button : Behaviour, IPointerClickHandler
{
    /// <summary>The click event.</summary>
    public UIEvent onClick { get; } = new();

    /// <summary>Whether the button reacts to the pointer.</summary>
    [SerializeField]
    public bool interactable { get; set; } = true;

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (interactable && eventData.button == 0)
            onClick.Invoke();
    }
}
