using System.Numerics;

namespace Aquarium.Engine;

/// <summary>The root of a screen-space UI: its rectangle covers the screen and it draws over every camera.</summary>
/// <remarks>
/// The canvas object's <see cref="RectTransform"/> is sized to the screen divided by
/// <see cref="scaleFactor"/> and scaled back up, so children lay out in "reference pixels" and world
/// space under the canvas is screen pixels from the bottom left. Canvases draw in
/// <see cref="sortingOrder"/> order, and within one, elements draw in hierarchy order (later on top).
/// </remarks>
public sealed class Canvas : Behaviour
{
    private static readonly WorldList<Canvas> s_enabled = new();

    /// <summary>Draw order among canvases; higher draws later, on top.</summary>
    [SerializeField]
    public int sortingOrder { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    [SerializeField]
    public float scaleFactor { get; set; } = 1f;

    /// <summary>The canvas's rectangle, added with the canvas when missing.</summary>
    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Enabled canvases on active objects, in drawing order. Do not keep the list.</summary>
    internal static List<Canvas> active
    {
        get
        {
            List<Canvas> canvases = s_enabled.Items;
            canvases.RemoveAll(static c => !c.isActiveAndEnabled);
            canvases.Sort(static (a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
            return canvases;
        }
    }

    /// <summary>Fits the canvas's rectangle to the screen.</summary>
    public void FitToScreen()
    {
        float scale = scaleFactor > 0 ? scaleFactor : 1f;
        transform.localScale = new Vector3(scale, scale, 1);
        rectTransform.SetAsRoot(new Vector2(Screen.width / scale, Screen.height / scale), new Vector2(Screen.width * 0.5f, Screen.height * 0.5f));
    }

    /// <inheritdoc/>
    protected internal override void Awake() => FitToScreen();

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        s_enabled.Add(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => s_enabled.Remove(this);
}
