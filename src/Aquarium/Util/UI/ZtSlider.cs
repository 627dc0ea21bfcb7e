using System.Numerics;
using Aquarium.Engine;

namespace Game;

/// <summary>A second fill of a slider that trails the real one at a limited speed.</summary>
public sealed class ZtSlider : Behaviour
{
    /// <summary>The slider followed; the one on the same object once started.</summary>
    public Slider? slider;

    /// <summary>The trailing fill.</summary>
    public RectTransform? animFill;

    /// <summary>How far the trailing fill's anchor may move per second, as a fraction of the slider.</summary>
    public float animFillChangeSpeed = 0.1f;

    /// <inheritdoc/>
    protected override void Start() => slider = GetComponent<Slider>();

    /// <summary>Moves the trailing fill's anchor maximum a straight-line step towards the real fill's.</summary>
    protected override void Update()
    {
        if (slider?.fillRect is not { } fill || animFill == null)
            return;
        Vector2 from = animFill.anchorMax;
        Vector2 to = fill.anchorMax;
        float maxStep = animFillChangeSpeed * Time.deltaTime;
        Vector2 toward = to - from;
        float distance = toward.Length();
        animFill.anchorMax = distance <= maxStep || distance == 0 ? to : from + toward / distance * maxStep;
        animFill.transform.right = fill.transform.right;
    }
}
