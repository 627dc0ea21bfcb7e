using System.Numerics;
using Aquarium.Engine;

namespace Game;

/// <summary>Tints and blurs every image of its camera while the camera is under water.</summary>
/// <remarks>
/// Two passes through <see cref="m_UnderwaterMaterial"/>: the source into a temporary target with
/// "offsets" (1, 0, 0, 0), then that target into the destination with (0, 1, 0, 0); the shader blurs
/// along the offset and tints towards "_DepthColor" by "_UnderwaterColorFade". The temporary is half
/// the source's width: after the blur across, neighbouring columns hardly differ, so the eye cannot
/// tell, and the pass writes half the pixels. Its height stays, so the blur down keeps its reach. <see cref="Underwater"/>
/// adds, enables and disables it as the camera crosses the surface. Main thread only.
/// </remarks>
public sealed class UnderwaterEffect : Behaviour
{
    /// <summary>Material parameter: the tint colour.</summary>
    public const string DepthColorProperty = "_DepthColor";

    /// <summary>Material parameter: the strength of the tint.</summary>
    public const string ColorFadeProperty = "_UnderwaterColorFade";

    /// <summary>Material parameter: the blur direction in texels.</summary>
    public const string OffsetsProperty = "offsets";

    /// <summary>The shader looked up when the component is added without one.</summary>
    public const string DefaultShaderName = "Water/UnderwaterFilter";

    /// <summary>Strength of the tint, handed to the shader.</summary>
    public float m_UnderwaterColorFade = 0.125f;

    /// <summary>The filter shader.</summary>
    public Shader? m_UnderwaterShader;

    /// <summary>The tint colour.</summary>
    public Color m_BlendColor = new(0.086f, 0.216f, 0.714f, 1f);

    /// <summary>A new material of <see cref="m_UnderwaterShader"/>, made at start.</summary>
    [NonSerialized] public Material? m_UnderwaterMaterial;

    /// <inheritdoc/>
    protected override void Awake()
    {
        // Added at run time by the underwater switch, the component has no shader from the scene.
        m_UnderwaterShader ??= Shader.Find(DefaultShaderName);
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        if (m_UnderwaterShader is not null) m_UnderwaterMaterial = new Material(m_UnderwaterShader);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        // The material was made for this component alone.
        if (m_UnderwaterMaterial is not null) Destroy(m_UnderwaterMaterial);
        m_UnderwaterMaterial = null;
    }

    /// <inheritdoc/>
    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        Material? filter = m_UnderwaterMaterial;
        if (filter is null)
        {
            // No shader, no filter: the image goes on unchanged rather than being lost.
            Graphics.Blit(source, destination);
            return;
        }

        RenderTexture across = RenderTexture.GetTemporary(Math.Max(1, source.width / 2), source.height);
        filter.SetColor(DepthColorProperty, m_BlendColor);
        filter.SetFloat(ColorFadeProperty, m_UnderwaterColorFade);
        filter.SetVector(OffsetsProperty, new Vector4(1f, 0f, 0f, 0f));
        Graphics.Blit(source, across, filter, 0);
        filter.SetVector(OffsetsProperty, new Vector4(0f, 1f, 0f, 0f));
        Graphics.Blit(across, destination, filter, 0);
        RenderTexture.ReleaseTemporary(across);
    }
}
