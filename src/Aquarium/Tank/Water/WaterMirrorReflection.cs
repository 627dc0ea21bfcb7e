using System.Numerics;
using Aquarium.Engine;

namespace Game;

/// <summary>Renders, for each camera about to draw the water surface, the scene mirrored in it, and hands that image to the surface's materials.</summary>
/// <remarks>
/// Sits on the surface object, a flat renderer whose up direction is the surface normal. Before a
/// camera draws it, a hidden reflection camera (one per source camera) copies the camera's settings,
/// looks through the mirror (its view is the camera's view times the reflection about the surface
/// plane), clips everything behind the surface with an oblique near plane, and renders with inverted
/// back-face culling into a texture of that camera's. The surface's materials get "_ReflectionTex" and "_ProjMatrix",
/// which maps the surface's unscaled local space to that texture's 0 … 1 coordinates as the camera saw it then.
/// Each camera has two textures in turn: the surface shows the reflection drawn the frame before (with that
/// frame's matrix, so the two agree however the camera moved), while this frame's is drawn into the other, so a
/// software rasteriser need not finish the mirrored scene, and everything the screen has drawn until the surface,
/// before the surface can be drawn. Only the first frame, and a frame after the mirrored side or the size changed,
/// shows the reflection it has just drawn.
/// Matrices are System.Numerics ones (row vectors; see <see cref="Camera"/>), so every product and
/// row below is the transpose of its column-vector form: "the third row of P" is P's third column here.
/// The reflection camera culls against the part of the view the surface covers (<see cref="Camera.cullingMatrix"/>)
/// and its oblique near plane, so it draws only what the surface can show.
/// <see cref="s_InsideRendering"/> is class-wide: one reflection at a time for all surfaces, and the
/// reflection camera's own render does not start another. Main thread only.
/// </remarks>
public sealed class WaterMirrorReflection : Behaviour
{
    /// <summary>Material parameter: the reflection image.</summary>
    public const string ReflectionTexProperty = "_ReflectionTex";

    /// <summary>Material parameter: surface space to reflection texture coordinates.</summary>
    public const string ProjMatrixProperty = "_ProjMatrix";

    /// <summary>The layer the reflection never draws (the water itself).</summary>
    public const int WaterLayer = 4;

    /// <summary>Width and height of the reflection texture.</summary>
    public int m_TextureSize = 256;

    /// <summary>Offset of the mirror plane along its normal.</summary>
    public float m_ClipPlaneOffset = 0.07f;

    /// <summary>Mirror about the underside of the surface (normal reversed).</summary>
    public bool m_BackSide;

    /// <summary>Layers the reflection camera draws (the water layer is always left out).</summary>
    public LayerMask m_ReflectLayers = -1;

    /// <summary>One hidden reflection camera per camera that renders the surface.</summary>
    [NonSerialized] public Dictionary<Camera, Camera> m_ReflectionCameras = [];

    /// <summary>Per camera that renders the surface, its two reflection textures and what each one holds.</summary>
    [NonSerialized] private readonly Dictionary<Camera, MirrorImages> _images = [];

    /// <summary>The texture the last reflection was drawn into.</summary>
    [NonSerialized] public RenderTexture? m_ReflectionTexture;

    /// <summary>The texture the surface's materials were last given to show.</summary>
    public RenderTexture? shownTexture { get; private set; }

    /// <summary>Set while a reflection is being rendered.</summary>
    public static bool s_InsideRendering;

    /// <inheritdoc/>
    protected override void OnWillRenderObject()
    {
        Renderer? surface = GetComponent<Renderer>();
        Camera? camera = Camera.current;
        if (!enabled || surface is null || surface.sharedMaterial is null || !surface.enabled || camera is null || s_InsideRendering)
            return;

        s_InsideRendering = true;
        try
        {
            RenderReflection(camera, surface);
        }
        finally
        {
            // Also after a failed render: a flag left set would stop every reflection for good.
            s_InsideRendering = false;
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        foreach (MirrorImages images in _images.Values)
            images.Destroy();
        _images.Clear();
        m_ReflectionTexture = shownTexture = null;
        foreach (Camera reflectionCamera in m_ReflectionCameras.Values)
            if (IsAlive(reflectionCamera)) DestroyImmediate(reflectionCamera.gameObject);
        m_ReflectionCameras.Clear();
    }

    private void RenderReflection(Camera camera, Renderer surface)
    {
        Camera reflectionCamera = CreateMirrorObjects(camera);
        reflectionCamera.renderingPath = RenderingPath.Forward;
        MirrorImages images = ImagesFor(camera);
        images.Turn(m_BackSide);
        m_ReflectionTexture = images.drawn;

        Vector3 pos = transform.position;
        Vector3 normal = m_BackSide ? -transform.up : transform.up;
        UpdateCameraModes(camera, reflectionCamera);

        float d = -Vector3.Dot(normal, pos) - m_ClipPlaneOffset;
        Matrix4x4 reflection = CalculateReflectionMatrix(new Vector4(normal, d));

        Vector3 oldPosition = camera.transform.position;
        reflectionCamera.worldToCameraMatrix = reflection * camera.worldToCameraMatrix;

        Vector4 clipPlane = CameraSpacePlane(reflectionCamera.worldToCameraMatrix, pos, normal, m_ClipPlaneOffset);
        reflectionCamera.projectionMatrix = CalculateObliqueMatrix(camera.projectionMatrix, clipPlane);

        reflectionCamera.cullingMatrix = reflectionCamera.worldToCameraMatrix * reflectionCamera.projectionMatrix
            * CropToSurface(camera, surface);
        reflectionCamera.cullingMask = m_ReflectLayers.value & ~(1 << WaterLayer);
        reflectionCamera.targetTexture = m_ReflectionTexture;
        GL.invertCulling = true;
        try
        {
            reflectionCamera.transform.position = Vector3.Transform(oldPosition, reflection);
            Vector3 euler = camera.transform.eulerAngles;
            reflectionCamera.transform.eulerAngles = new Vector3(0f, euler.Y, euler.Z);
            reflectionCamera.Render();
            reflectionCamera.transform.position = oldPosition;
        }
        finally
        {
            GL.invertCulling = false;
        }

        images.Drew(SurfaceToTextureMatrix(camera.worldToCameraMatrix, camera.projectionMatrix));
        (RenderTexture shown, Matrix4x4 projMatrix) = images.Shown();
        shownTexture = shown;
        Material?[] materials = surface.sharedMaterials;
        foreach (Material? material in materials)
            if (material is not null && material.HasProperty(ReflectionTexProperty))
                material.SetTexture(ReflectionTexProperty, shown);
        foreach (Material? material in materials)
            material?.SetMatrix(ProjMatrixProperty, projMatrix);
    }

    // The camera's two textures, made again when the size asked for changed.
    private MirrorImages ImagesFor(Camera camera)
    {
        if (_images.TryGetValue(camera, out MirrorImages? images) && images.size == m_TextureSize && images.IsAlive())
            return images;
        images?.Destroy();
        images = new MirrorImages(m_TextureSize, "__MirrorReflection" + GetInstanceID());
        _images[camera] = images;
        return images;
    }

    /// <summary>One camera's two reflection textures: the one drawn this frame and the one the surface shows, drawn the frame before.</summary>
    private sealed class MirrorImages(int size, string name)
    {
        public readonly int size = size;
        public RenderTexture drawn = NewTexture(size, name), shown = NewTexture(size, name);

        // The surface-to-texture matrix of the view each texture holds, and whether it holds one.
        private Matrix4x4 _drawnMatrix, _shownMatrix;
        private bool _drawnHolds, _shownHolds;
        private bool _backSide;

        /// <summary>Before a frame's reflection: what was drawn last becomes the shown one, unless it mirrored the other side.</summary>
        public void Turn(bool backSide)
        {
            if (backSide != _backSide)
            {
                _backSide = backSide;
                _drawnHolds = _shownHolds = false;
                return;
            }
            if (!_drawnHolds)
                return;
            (drawn, shown) = (shown, drawn);
            _shownMatrix = _drawnMatrix;
            _shownHolds = true;
            _drawnHolds = false;
        }

        /// <summary>This frame's reflection is in <see cref="drawn"/>, seen through <paramref name="matrix"/>.</summary>
        public void Drew(Matrix4x4 matrix)
        {
            _drawnMatrix = matrix;
            _drawnHolds = true;
        }

        /// <summary>The texture and matrix the surface shows this frame: last frame's, or this frame's when there is none that fits.</summary>
        public (RenderTexture texture, Matrix4x4 matrix) Shown() => _shownHolds ? (shown, _shownMatrix) : (drawn, _drawnMatrix);

        public bool IsAlive() => EngineObject.IsAlive(drawn) && EngineObject.IsAlive(shown);

        public void Destroy()
        {
            DestroyImmediate(drawn);
            DestroyImmediate(shown);
        }

        private static RenderTexture NewTexture(int size, string name) =>
            new(size, size, 16) { name = name, hideFlags = HideFlags.DontSave };
    }

    /// <summary>How far past the surface's outline, in the view's -1 … 1 units, the reflection still draws: the ripples
    /// bend where the surface reads the texture by up to about this much.</summary>
    private const float RippleMargin = 0.05f;

    /// <summary>A clip-space matrix that maps the rectangle of the view the surface covers to the whole of clip space,
    /// so that culling through it keeps only what the surface can show.</summary>
    /// <remarks>
    /// The surface reads the texture where <paramref name="camera"/> sees each of its points, and the mirror's
    /// projection shares the camera's x and y, so only the part of the texture under the surface's outline on
    /// the screen is ever read. With that outline's box (cx ± hx, cy ± hy) in normalised device coordinates,
    /// x' = (x − cx·w) / hx and y' = (y − cy·w) / hy, w and z unchanged. When a corner of the surface's box is
    /// at or behind the camera's eye, the outline is not a rectangle of the view: no crop (identity).
    /// </remarks>
    private static Matrix4x4 CropToSurface(Camera camera, Renderer surface)
    {
        if (surface.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh)
            return Matrix4x4.Identity;
        Matrix4x4 surfaceToClip = surface.transform.localToWorldMatrix * camera.worldToCameraMatrix * camera.projectionMatrix;
        Vector3 boxMin = mesh.bounds.min, boxMax = mesh.bounds.max;
        Vector2 low = new(float.MaxValue), high = new(float.MinValue);
        for (int corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) == 0 ? boxMin.X : boxMax.X, (corner & 2) == 0 ? boxMin.Y : boxMax.Y, (corner & 4) == 0 ? boxMin.Z : boxMax.Z);
            Vector4 clip = Vector4.Transform(new Vector4(local, 1f), surfaceToClip);
            if (clip.W <= 1e-4f)
                return Matrix4x4.Identity;
            var device = new Vector2(clip.X, clip.Y) / clip.W;
            low = Vector2.Min(low, device);
            high = Vector2.Max(high, device);
        }
        low = Vector2.Clamp(low - new Vector2(RippleMargin), -Vector2.One, Vector2.One);
        high = Vector2.Clamp(high + new Vector2(RippleMargin), -Vector2.One, Vector2.One);
        Vector2 half = Vector2.Max((high - low) * 0.5f, new Vector2(1e-4f)), centre = (high + low) * 0.5f;
        return new Matrix4x4(
            1f / half.X, 0f, 0f, 0f,
            0f, 1f / half.Y, 0f, 0f,
            0f, 0f, 1f, 0f,
            -centre.X / half.X, -centre.Y / half.Y, 0f, 1f);
    }

    /// <summary>Surface space (pose without scale) through the camera's view and projection to texture coordinates 0 … 1.</summary>
    /// <remarks>Column-vector form S × P × V × W with S = translate(0.5) · scale(0.5) and W = localToWorld · scale(1 / worldScale).</remarks>
    private Matrix4x4 SurfaceToTextureMatrix(Matrix4x4 view, Matrix4x4 projection)
    {
        Vector3 scale = transform.lossyScale;
        Matrix4x4 surface = Matrix4x4.CreateScale(1f / scale.X, 1f / scale.Y, 1f / scale.Z) * transform.localToWorldMatrix;
        Matrix4x4 scaleOffset = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);
        return surface * view * projection * scaleOffset;
    }

    /// <summary>The reflection camera for <paramref name="source"/>, made on first use.</summary>
    private Camera CreateMirrorObjects(Camera source)
    {
        if (m_ReflectionCameras.TryGetValue(source, out Camera? existing) && IsAlive(existing))
            return existing;

        var cameraObject = new GameObject("Mirror Refl Camera id" + GetInstanceID() + " for " + source.GetInstanceID())
        {
            hideFlags = HideFlags.HideAndDontSave,
        };
        Camera reflectionCamera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<Skybox>();
        reflectionCamera.enabled = false;
        reflectionCamera.transform.SetPositionAndRotation(transform.position, transform.rotation);
        cameraObject.AddComponent<FlareLayer>();
        m_ReflectionCameras[source] = reflectionCamera;
        return reflectionCamera;
    }

    /// <summary>Copies what the reflection needs of the source camera's settings.</summary>
    private static void UpdateCameraModes(Camera source, Camera? destination)
    {
        if (destination is null) return;
        destination.clearFlags = source.clearFlags;
        destination.backgroundColor = source.backgroundColor;
        if (source.clearFlags == CameraClearFlags.Skybox)
        {
            Skybox? sourceSky = source.GetComponent<Skybox>();
            Skybox? destinationSky = destination.GetComponent<Skybox>();
            if (destinationSky is not null)
            {
                if (sourceSky is null || sourceSky.material is null) destinationSky.enabled = false;
                else
                {
                    destinationSky.enabled = true;
                    destinationSky.material = sourceSky.material;
                }
            }
        }
        destination.farClipPlane = source.farClipPlane;
        destination.nearClipPlane = source.nearClipPlane;
        destination.orthographic = source.orthographic;
        destination.fieldOfView = source.fieldOfView;
        destination.aspect = source.aspect;
        destination.orthographicSize = source.orthographicSize;
    }

    /// <summary>The reflection about the plane (a, b, c, d) of points with a·x + b·y + c·z + d = 0, (a, b, c) a unit normal.</summary>
    /// <remarks>
    /// Column form, rows (1 − 2a², −2ab, −2ac, −2ad), (−2ba, 1 − 2b², −2bc, −2bd),
    /// (−2ca, −2cb, 1 − 2c², −2cd), (0, 0, 0, 1); returned transposed for row vectors, so the
    /// translation −2d·(a, b, c) sits in the fourth row.
    /// </remarks>
    internal static Matrix4x4 CalculateReflectionMatrix(Vector4 plane)
    {
        float a = plane.X, b = plane.Y, c = plane.Z, d = plane.W;
        return new Matrix4x4(
            1f - 2f * a * a, -2f * a * b, -2f * a * c, 0f,
            -2f * b * a, 1f - 2f * b * b, -2f * b * c, 0f,
            -2f * c * a, -2f * c * b, 1f - 2f * c * c, 0f,
            -2f * d * a, -2f * d * b, -2f * d * c, 1f);
    }

    /// <summary>The mirror plane in the space of a camera: through <paramref name="pos"/> moved <paramref name="offset"/> along <paramref name="normal"/>.</summary>
    internal static Vector4 CameraSpacePlane(Matrix4x4 worldToCamera, Vector3 pos, Vector3 normal, float offset)
    {
        Vector3 point = Vector3.Transform(pos + normal * offset, worldToCamera);
        Vector3 cameraNormal = Vector3.Normalize(Vector3.TransformNormal(normal, worldToCamera));
        return new Vector4(cameraNormal, -Vector3.Dot(point, cameraNormal));
    }

    /// <summary>A projection whose near plane is <paramref name="clipPlane"/> (camera space), the rest of the frustum kept as far as it can be.</summary>
    /// <remarks>
    /// Oblique near-plane clipping (E. Lengyel, "Oblique View Frustum Depth Projection and Clipping",
    /// 2005): q = P⁻¹ · (sign(C.x), sign(C.y), 1, 1) is the far corner of the frustum opposite the
    /// plane; c = C · 2 / (C · q); the third row of P becomes c − (fourth row). In row-vector layout
    /// those rows are P's third and fourth columns, and P⁻¹ · v is v · P⁻¹.
    /// </remarks>
    internal static Matrix4x4 CalculateObliqueMatrix(Matrix4x4 projection, Vector4 clipPlane)
    {
        Matrix4x4.Invert(projection, out Matrix4x4 inverse);
        var corner = new Vector4(MathF.Sign(clipPlane.X), MathF.Sign(clipPlane.Y), 1f, 1f);
        Vector4 q = Vector4.Transform(corner, inverse);
        Vector4 c = clipPlane * (2f / Vector4.Dot(clipPlane, q));
        projection.M13 = c.X - projection.M14;
        projection.M23 = c.Y - projection.M24;
        projection.M33 = c.Z - projection.M34;
        projection.M43 = c.W - projection.M44;
        return projection;
    }
}
