using Aquarium.Engine;

namespace Game;

/// <summary>Switches the look of the scene when a camera passes below the water surface it sits on.</summary>
/// <remarks>
/// Before each camera draws the surface: below it (by more than <see cref="m_UnderwaterCheckOffset"/>)
/// the camera's <see cref="UnderwaterEffect"/> is on (the main camera gets one if it has none) and the
/// surface shader's level of detail is 50; above it the effect is off and the level is 100. Those two
/// are set on every call. On a change of state only, the fog, <see cref="underwaterStuff"/>, the bubble
/// tint and the mirrored side of <see cref="WaterMirrorReflection"/> follow. Main thread only.
/// </remarks>
public sealed class Underwater : Behaviour
{
    /// <summary>Material parameter of the bubbles: their tint.</summary>
    public const string TintColorProperty = "_TintColor";

    /// <summary>Surface shader level of detail above water.</summary>
    public const int AboveWaterLod = 100;

    /// <summary>Surface shader level of detail under water.</summary>
    public const int UnderwaterLod = 50;

    /// <summary>Height margin of the underwater test.</summary>
    public float m_UnderwaterCheckOffset = 0.001f;

    /// <summary>Fog colour above water.</summary>
    public Color envFogColor;

    /// <summary>Fog colour under water.</summary>
    public Color underwaterFogColor = new(0f, 0f, 1f, 1f);

    /// <summary>Objects shown only under water.</summary>
    public GameObject? underwaterStuff;

    /// <summary>Bubbles material whose "_TintColor" changes.</summary>
    public Material? waterBubblesMat;

    /// <summary>Fog density above water.</summary>
    public float skyFogDensity = 0.005f;

    /// <summary>Fog density under water.</summary>
    public float waterFogDensity = 0.05f;

    /// <summary>Bubble tint under water.</summary>
    public Color mUnderWaterBubblesColor = new(0.27f, 0.27f, 0.27f, 1f);

    /// <summary>Bubble tint above water.</summary>
    public Color mUpWaterBubblesColor = new(5f / 255f, 5f / 255f, 5f / 255f, 1f);

    /// <summary>The state applied last.</summary>
    public bool wasUnderwater;

    /// <summary>Whether <paramref name="cam"/> is below the surface by more than the margin.</summary>
    public bool IsUnderwater(Camera cam) => cam.transform.position.Y + m_UnderwaterCheckOffset < transform.position.Y;

    /// <inheritdoc/>
    protected override void OnWillRenderObject()
    {
        Camera? cam = Camera.current;
        if (cam is null) return;
        UnderwaterEffect? effect = cam.GetComponent<UnderwaterEffect>();
        Shader? surfaceShader = GetComponent<Renderer>()?.sharedMaterial?.shader;

        if (!IsUnderwater(cam))
        {
            if (effect is not null && effect.enabled) effect.enabled = false;
            if (surfaceShader is not null) surfaceShader.maximumLOD = AboveWaterLod;
            if (!wasUnderwater) return;
            RenderSettings.fogDensity = skyFogDensity;
            RenderSettings.fogColor = envFogColor;
            wasUnderwater = false;
            SetMirrorSide(backSide: false);
            underwaterStuff?.SetActive(false);
            waterBubblesMat?.SetColor(TintColorProperty, mUpWaterBubblesColor);
            return;
        }

        if (effect is null && cam == Camera.main) effect = cam.gameObject.AddComponent<UnderwaterEffect>();
        if (effect is not null) effect.enabled = true;
        if (surfaceShader is not null) surfaceShader.maximumLOD = UnderwaterLod;
        if (wasUnderwater) return;
        wasUnderwater = true;
        RenderSettings.fogDensity = waterFogDensity;
        RenderSettings.fogColor = underwaterFogColor;
        SetMirrorSide(backSide: true);
        underwaterStuff?.SetActive(true);
        waterBubblesMat?.SetColor(TintColorProperty, mUnderWaterBubblesColor);
    }

    private void SetMirrorSide(bool backSide)
    {
        WaterMirrorReflection? reflection = GetComponent<WaterMirrorReflection>();
        if (reflection is not null) reflection.m_BackSide = backSide;
    }
}
