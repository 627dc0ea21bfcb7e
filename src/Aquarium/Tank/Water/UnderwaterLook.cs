using System.Numerics;
using Aquarium.Engine;

namespace Game;

/// <summary>The light under the tank's water, handed to every lit program as global shader values when the scene wakes.</summary>
/// <remarks>
/// The tank's programs share their lighting (Shaders/Common/Underwater.glsl): caustics that the rippling
/// surface throws on what lies below it, light absorbed with depth, and the colour deep water scatters
/// back. This component holds the scene's values for them: "_WaterLevel" (the height of
/// <see cref="surface"/>), "_CausticStrength", "_CausticScale", "_Absorption", "_DeepColor" and "_WaterTint". Once a frame,
/// before the cameras draw, it also renders the caustic pattern of that moment into one small repeating
/// tile (Shaders/Water/Caustics), which the lit programs sample as the global texture "_CausticTex" instead of
/// working the pattern out for every pixel. There are two tiles in turn: the programs sample the one drawn the
/// frame before, so a software rasteriser need not finish the new one before it can draw the scene. The tile is
/// drawn at most <see cref="causticTilesPerSecond"/> times a second of game time: the pattern drifts by well under a
/// pixel between two of them, so a faster frame rate shows the same tile again rather than draw a new one. Main thread only.
/// </remarks>
public sealed class UnderwaterLook : Behaviour
{
    /// <summary>The water surface; its height is where depth is counted from.</summary>
    public Transform? surface;

    /// <summary>Brightness of the caustics just below the surface, as a share of the sun's light.</summary>
    public float causticStrength = 0.6f;

    /// <summary>Caustic cells per world unit.</summary>
    public float causticScale = 0.8f;

    /// <summary>Light lost per unit of depth, per colour channel: red goes first, so deep things turn blue-green.</summary>
    public Vector3 absorption = new(0.03f, 0.014f, 0.008f);

    /// <summary>The colour deep water scatters back.</summary>
    public Color deepColor = new(0.04f, 0.2f, 0.3f, 1f);

    /// <summary>How fast, per unit of depth, things take on <see cref="deepColor"/>.</summary>
    public float deepColorRate = 0.02f;

    /// <summary>The faint colour the water lays over everything seen in it; alpha is how much.</summary>
    public Color waterTint = new(0.25f, 0.65f, 0.8f, 0.07f);

    /// <summary>Texels along each side of the caustic tile.</summary>
    public int causticTextureSize = 256;

    /// <summary>How many caustic tiles are drawn at most per second of game time; 0 or less: one every frame.</summary>
    public float causticTilesPerSecond = 30f;

    /// <summary>Global texture: the caustic tile.</summary>
    public const string CausticTextureProperty = "_CausticTex";

    /// <summary>The program that draws the caustic tile.</summary>
    public const string CausticShaderName = "Water/Caustics";

    [NonSerialized] private Material? _causticMaterial;
    [NonSerialized] private RenderTexture? _drawnTile, _shownTile;
    // Whether the drawn tile holds a newer pattern than the shown one, and the game time of that pattern.
    [NonSerialized] private bool _drawnIsNewer;
    [NonSerialized] private float _drawnAt;

    /// <inheritdoc/>
    protected override void Awake()
    {
        Apply();
        if (Shader.Find(CausticShaderName) is { } shader)
            _causticMaterial = new Material(shader);
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (Graphics.device is not { } device || _causticMaterial is null || causticStrength <= 0f)
            return;
        if (_drawnTile is null || _drawnTile.width != causticTextureSize)
        {
            DestroyTiles();
            _drawnTile = NewTile();
            _shownTile = NewTile();
            // The tile the swap below shows this frame gets the pattern of now, so the first frame has caustics too.
            DrawTile(device);
        }
        if (_drawnIsNewer)
        {
            (_drawnTile, _shownTile) = (_shownTile!, _drawnTile);
            _drawnIsNewer = false;
        }
        if (TileDue())
            DrawTile(device);
        Shader.SetGlobalTexture(CausticTextureProperty, _shownTile);
    }

    // A tile is due once its interval has passed, less a millisecond, so that frames of exactly that interval (30 a
    // second against 30 tiles) each draw one despite rounding; and at once when game time went back.
    private bool TileDue() =>
        causticTilesPerSecond <= 0f || Time.time < _drawnAt || Time.time - _drawnAt >= 1f / causticTilesPerSecond - 0.001f;

    private void DrawTile(IGraphicsDevice device)
    {
        device.Blit(null, _drawnTile, _causticMaterial, 0);
        _drawnIsNewer = true;
        _drawnAt = Time.time;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        Shader.SetGlobalTexture(CausticTextureProperty, null);
        DestroyTiles();
        if (_causticMaterial is not null) Destroy(_causticMaterial);
    }

    private RenderTexture NewTile() =>
        new(causticTextureSize, causticTextureSize, 0) { name = "Caustics", hideFlags = HideFlags.DontSave };

    private void DestroyTiles()
    {
        if (_drawnTile is not null) Destroy(_drawnTile);
        if (_shownTile is not null) Destroy(_shownTile);
        _drawnTile = _shownTile = null;
    }

    /// <summary>Hands the values to the shaders; call again after changing them.</summary>
    public void Apply()
    {
        Shader.SetGlobalFloat("_WaterLevel", surface != null ? surface.position.Y : 0f);
        Shader.SetGlobalFloat("_CausticStrength", causticStrength);
        Shader.SetGlobalFloat("_CausticScale", causticScale);
        Shader.SetGlobalVector("_Absorption", new Vector4(absorption, deepColorRate));
        Shader.SetGlobalColor("_DeepColor", deepColor);
        Shader.SetGlobalColor("_WaterTint", waterTint);
    }
}
