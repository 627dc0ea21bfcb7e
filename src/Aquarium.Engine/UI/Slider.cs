using System.Numerics;

namespace Aquarium.Engine;

/// <summary>A left-to-right value control: pressing or dragging sets <see cref="value"/> from the pointer's place along the slider.</summary>
/// <remarks>
/// The fill rectangle's right anchor and the handle's anchors follow <see cref="normalizedValue"/>, so a
/// fill stretched inside the slider shows the value. The pointer is measured against the fill's parent
/// rectangle (the slider's own when there is no fill).
/// </remarks>
public sealed class Slider : Behaviour, IPointerDownHandler, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public UIEvent<float> onValueChanged { get; } = new();

    /// <summary>The smallest value.</summary>
    [SerializeField]
    public float minValue { get; set; }

    /// <summary>The largest value.</summary>
    [SerializeField]
    public float maxValue { get; set; } = 1f;

    /// <summary>Whether the value is rounded to whole numbers.</summary>
    [SerializeField]
    public bool wholeNumbers { get; set; }

    /// <summary>Whether the slider reacts to the pointer.</summary>
    [SerializeField]
    public bool interactable { get; set; } = true;

    /// <summary>The rectangle stretched from the left to the value.</summary>
    [SerializeField]
    public RectTransform? fillRect { get; set; }

    /// <summary>The rectangle placed at the value.</summary>
    [SerializeField]
    public RectTransform? handleRect { get; set; }

    /// <summary>The value, kept within the range (and whole when <see cref="wholeNumbers"/>).</summary>
    [SerializeField]
    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        get => maxValue > minValue ? (_value - minValue) / (maxValue - minValue) : 0f;
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without raising <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData.position);

    /// <inheritdoc/>
    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.position);

    /// <inheritdoc/>
    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    /// <inheritdoc/>
    protected internal override void Start() => UpdateVisuals();

    private void SetFromPointer(Vector2 screenPoint)
    {
        if (!interactable)
            return;
        RectTransform area = fillRect?.parentRect ?? GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
        Rect screen = area.GetScreenRect();
        if (screen.width <= 0)
            return;
        normalizedValue = (screenPoint.X - screen.xMin) / screen.width;
    }

    private void Set(float newValue, bool notify)
    {
        float clamped = Math.Clamp(newValue, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
        if (wholeNumbers)
            clamped = MathF.Round(clamped);
        if (clamped == _value)
            return;
        _value = clamped;
        UpdateVisuals();
        if (notify)
            onValueChanged.Invoke(_value);
    }

    private void UpdateVisuals()
    {
        float t = normalizedValue;
        if (fillRect != null)
        {
            fillRect.anchorMin = new Vector2(0, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(t, fillRect.anchorMax.Y);
        }
        if (handleRect != null)
        {
            handleRect.anchorMin = new Vector2(t, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(t, handleRect.anchorMax.Y);
        }
    }
}
