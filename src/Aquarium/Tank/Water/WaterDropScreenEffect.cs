using Aquarium.Engine;

namespace QXFramework.Game;

/// <summary>A timed full-screen animation of water running down the camera image, started by scripts or when the scene starts.</summary>
/// <remarks>
/// Sits on a camera's object and takes over its final image. While the animation runs, every camera
/// image is drawn through <see cref="material"/> with "_ShiftX" rising linearly from 0 to
/// <see cref="dropDistance"/> over <see cref="totalDuration"/> seconds and "_MoveTime" rising from 0
/// to 1 over the last <see cref="fadeDuration"/> seconds; otherwise images pass through unchanged.
/// The material is a shared asset, so the values it had at start are put back when the component is
/// destroyed. Main thread only.
/// </remarks>
public sealed class WaterDropScreenEffect : Behaviour
{
    /// <summary>Material parameter: the fade of the drops, 0 … 1.</summary>
    public const string MoveTimeProperty = "_MoveTime";

    /// <summary>Material parameter: how far the drops have run.</summary>
    public const string ShiftXProperty = "_ShiftX";

    /// <summary>The material whose shader draws the drops.</summary>
    public Material? material;

    /// <summary>Whether the animation is running.</summary>
    public bool isPlay;

    /// <summary>Seconds the animation lasts.</summary>
    public float totalDuration = 6f;

    /// <summary>Seconds of fading at its end.</summary>
    public float fadeDuration = 3f;

    /// <summary>How far the drops shift over the whole animation, in the shader's units.</summary>
    public float dropDistance = 0.1f;

    /// <summary>Seconds played.</summary>
    public float currentPlayTime;

    /// <summary>Start the animation when the component starts.</summary>
    public bool playOnStart;

    /// <summary>The material's "_MoveTime" as found at start.</summary>
    [NonSerialized] public float initMoveTime;

    /// <summary>The material's "_ShiftX" as found at start.</summary>
    [NonSerialized] public float initShiftX;

    /// <summary>Starts the animation from the beginning, unless it is already running.</summary>
    public void startEffect()
    {
        if (isPlay) return;
        currentPlayTime = 0f;
        isPlay = true;
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        if (playOnStart) startEffect();
        if (material is null) return;
        initMoveTime = material.GetFloat(MoveTimeProperty);
        initShiftX = material.GetFloat(ShiftXProperty);
    }

    /// <summary>Only while the drops run: otherwise the image would pass unchanged, so the camera draws it straight to its target.</summary>
    protected override bool changesImage => material is not null && isPlay;

    /// <inheritdoc/>
    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (material is null || !isPlay)
        {
            Graphics.Blit(source, destination);
            return;
        }

        float t = currentPlayTime;
        // A zero (or negative) duration plays as over at once: the fade is complete and the drops have run
        // their whole distance, rather than dividing by zero and handing the shader NaN.
        float moveTime = fadeDuration > 0f ? Math.Clamp((t - (totalDuration - fadeDuration)) / fadeDuration, 0f, 1f) : t >= totalDuration - fadeDuration ? 1f : 0f;
        float played = totalDuration > 0f ? t / totalDuration : 1f;
        material.SetFloat(MoveTimeProperty, moveTime);
        material.SetFloat(ShiftXProperty, played * dropDistance);
        Graphics.Blit(source, destination, material);

        currentPlayTime += Time.deltaTime;
        // The image just drawn is the last one when its own time had reached the duration.
        if (played >= 1f) isPlay = false;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (material is null) return;
        material.SetFloat(MoveTimeProperty, initMoveTime);
        material.SetFloat(ShiftXProperty, initShiftX);
    }
}
