namespace Aquarium.Engine;

/// <summary>A one-line text entry: holds <see cref="text"/> within <see cref="characterLimit"/>, shows it in <see cref="textComponent"/> and the <see cref="placeholder"/> while it is empty.</summary>
/// <remarks>
/// Pressing the pointer on the field focuses it; <see cref="DeactivateInputField"/> ends the edit and
/// raises <see cref="onEndEdit"/>. Text arrives through <see cref="text"/> (typing is fed by the host).
/// </remarks>
public sealed class InputField : Behaviour, IPointerDownHandler
{
    private string _text = "";

    /// <summary>Raised with the new text whenever it changes.</summary>
    public UIEvent<string> onValueChanged { get; } = new();

    /// <summary>Raised with the text when an edit ends.</summary>
    public UIEvent<string> onEndEdit { get; } = new();

    /// <summary>The label that shows the text.</summary>
    [SerializeField]
    public Text? textComponent { get; set; }

    /// <summary>The graphic shown while the text is empty.</summary>
    [SerializeField]
    public Graphic? placeholder { get; set; }

    /// <summary>The most characters the text may hold; 0 for no limit.</summary>
    [SerializeField]
    public int characterLimit { get; set; }

    /// <summary>Whether the field reacts to the pointer.</summary>
    [SerializeField]
    public bool interactable { get; set; } = true;

    /// <summary>Whether the pointer may focus the field for editing.</summary>
    [SerializeField]
    public bool readOnly { get; set; }

    /// <summary>True between focusing and the end of the edit.</summary>
    public bool isFocused { get; private set; }

    /// <summary>The text, cut to <see cref="characterLimit"/>.</summary>
    [SerializeField]
    public string text
    {
        get => _text;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the text without raising <see cref="onValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => Set(value, notify: false);

    /// <summary>Focuses the field for editing.</summary>
    public void ActivateInputField()
    {
        if (interactable && !readOnly) isFocused = true;
    }

    /// <summary>Ends the edit, raising <see cref="onEndEdit"/> when the field was focused.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused) return;
        isFocused = false;
        onEndEdit.Invoke(_text);
    }

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData eventData) => ActivateInputField();

    /// <inheritdoc/>
    protected internal override void Start() => UpdateVisuals();

    private void Set(string? value, bool notify)
    {
        string next = value ?? "";
        if (characterLimit > 0 && next.Length > characterLimit) next = next[..characterLimit];
        if (next == _text) return;
        _text = next;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(_text);
    }

    private void UpdateVisuals()
    {
        if (textComponent != null) textComponent.text = _text;
        if (placeholder != null) placeholder.enabled = _text.Length == 0;
    }
}
