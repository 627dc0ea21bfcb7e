namespace Aquarium.Engine;

/// <summary>An on/off control: a click flips <see cref="isOn"/>, shows or hides <see cref="graphic"/> and raises <see cref="onValueChanged"/>.</summary>
public sealed class Toggle : Behaviour, IPointerClickHandler
{
    private bool _isOn = true;

    /// <summary>Raised with the new state whenever it changes through <see cref="isOn"/> or a click.</summary>
    public UIEvent<bool> onValueChanged { get; } = new();

    /// <summary>The check mark: active while the toggle is on.</summary>
    [SerializeField]
    public Graphic? graphic { get; set; }

    /// <summary>Whether the toggle reacts to the pointer.</summary>
    [SerializeField]
    public bool interactable { get; set; } = true;

    /// <summary>The state; setting a new value raises <see cref="onValueChanged"/>.</summary>
    [SerializeField]
    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without raising <see cref="onValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (interactable && eventData.button == 0)
            isOn = !isOn;
    }

    /// <inheritdoc/>
    protected internal override void Start() => ShowGraphic();

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
            return;
        _isOn = value;
        ShowGraphic();
        if (notify)
            onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic != null)
            graphic.enabled = _isOn;
    }
}
