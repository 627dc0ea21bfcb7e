using System.Numerics;

namespace Aquarium.Engine;

/// <summary>A view into the scene: where it looks from, how it projects and what it draws into.</summary>
/// <remarks>
/// Matrices follow System.Numerics (row vectors: <c>Vector3.Transform(p, m)</c>, products read left to
/// right in the order they apply). Camera space is the usual GPU one: x right, y up, looking down -z,
/// so <see cref="worldToCameraMatrix"/> = inverse(camera pose) x scale(1, 1, -1). Projection maps camera
/// space to clip space with depth from -1 (near) to 1 (far). Both matrices can be set; they then stay
/// as set until reset. Screen points are pixels from the bottom left of the target, z the distance from
/// the camera in world units; viewport points are the same in 0..1.
/// Enabled cameras render every frame in <see cref="depth"/> order; a disabled one renders only through
/// <see cref="Render"/>.
/// </remarks>
public sealed class Camera : Behaviour
{
    private static readonly WorldList<Camera> s_enabled = new();
    private Matrix4x4? _worldToCamera;
    private Matrix4x4? _projection;
    private Matrix4x4? _culling;
    private float? _aspect;

    /// <summary>Vertical field of view in degrees.</summary>
    [SerializeField]
    public float fieldOfView { get; set; } = 60f;

    /// <summary>Distance to the near clip plane.</summary>
    [SerializeField]
    public float nearClipPlane { get; set; } = 0.3f;

    /// <summary>Distance to the far clip plane.</summary>
    [SerializeField]
    public float farClipPlane { get; set; } = 1000f;

    /// <summary>Whether the camera projects in parallel (orthographic) instead of in perspective.</summary>
    [SerializeField]
    public bool orthographic { get; set; }

    /// <summary>Half the view height in world units, when orthographic.</summary>
    [SerializeField]
    public float orthographicSize { get; set; } = 5f;

    /// <summary>Width over height; follows the target unless set (then until <see cref="ResetAspect"/>).</summary>
    public float aspect
    {
        get => _aspect ?? (float)pixelWidth / Math.Max(1, pixelHeight);
        set => _aspect = value;
    }

    /// <summary>What is cleared before drawing.</summary>
    [SerializeField]
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>The clear colour.</summary>
    [SerializeField]
    public Color backgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 1f);

    /// <summary>The layers drawn: bit n set draws objects on layer n.</summary>
    [SerializeField]
    public int cullingMask { get; set; } = -1;

    /// <summary>Render order among cameras: lower depths render first.</summary>
    [SerializeField]
    public float depth { get; set; }

    /// <summary>Where the camera draws; null draws to the screen.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>Kept for scripts; the engine always renders forward.</summary>
    public RenderingPath renderingPath { get; set; } = RenderingPath.UsePlayerSettings;

    /// <summary>The target's width in pixels.</summary>
    public int pixelWidth => targetTexture?.width ?? Screen.width;

    /// <summary>The target's height in pixels.</summary>
    public int pixelHeight => targetTexture?.height ?? Screen.height;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (Camera camera in allCameras)
                if (camera.CompareTag("MainCamera"))
                    return camera;
            return null;
        }
    }

    /// <summary>The camera rendering right now (inside its render), or null.</summary>
    public static Camera? current { get; internal set; }

    /// <summary>The enabled cameras on active objects, in the order they render. Do not keep the list.</summary>
    public static List<Camera> allCameras
    {
        get
        {
            List<Camera> cameras = s_enabled.Items;
            cameras.RemoveAll(static c => !c.isActiveAndEnabled);
            cameras.Sort(static (a, b) => a.depth.CompareTo(b.depth));
            return cameras;
        }
    }

    /// <summary>The camera's pose without scale: rotation then position.</summary>
    public Matrix4x4 cameraToWorldMatrix
    {
        get
        {
            Matrix4x4.Invert(worldToCameraMatrix, out Matrix4x4 inverse);
            return inverse;
        }
    }

    /// <summary>World space to camera space (see the remarks); settable.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            if (_worldToCamera is { } set)
                return set;
            Matrix4x4 pose = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            Matrix4x4.Invert(pose, out Matrix4x4 view);
            return view * Matrix4x4.CreateScale(1, 1, -1);
        }
        set => _worldToCamera = value;
    }

    /// <summary>Camera space to clip space (see the remarks); settable.</summary>
    public Matrix4x4 projectionMatrix
    {
        get => _projection ?? (orthographic
            ? Orthographic(orthographicSize * aspect, orthographicSize, nearClipPlane, farClipPlane)
            : Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane));
        set => _projection = value;
    }

    /// <summary>World space to the clip space that culling tests against (see <see cref="Frustum"/>): the view times
    /// the projection unless set, for a camera whose image is only partly used.</summary>
    public Matrix4x4 cullingMatrix
    {
        get => _culling ?? worldToCameraMatrix * projectionMatrix;
        set => _culling = value;
    }

    /// <summary>Goes back to the culling of the view and projection.</summary>
    public void ResetCullingMatrix() => _culling = null;

    /// <summary>Goes back to the view that follows the transform.</summary>
    public void ResetWorldToCameraMatrix() => _worldToCamera = null;

    /// <summary>Goes back to the projection made from the camera's settings.</summary>
    public void ResetProjectionMatrix() => _projection = null;

    /// <summary>Goes back to the aspect of the target.</summary>
    public void ResetAspect() => _aspect = null;

    /// <summary>Renders the camera now, enabled or not, into its target.</summary>
    public void Render() => RenderPipeline.RenderCamera(this);

    /// <summary>Copies the settings of another camera, including its transform pose and target.</summary>
    public void CopyFrom(Camera other)
    {
        fieldOfView = other.fieldOfView;
        nearClipPlane = other.nearClipPlane;
        farClipPlane = other.farClipPlane;
        orthographic = other.orthographic;
        orthographicSize = other.orthographicSize;
        clearFlags = other.clearFlags;
        backgroundColor = other.backgroundColor;
        cullingMask = other.cullingMask;
        depth = other.depth;
        targetTexture = other.targetTexture;
        renderingPath = other.renderingPath;
        _aspect = other._aspect;
        _worldToCamera = other._worldToCamera;
        _projection = other._projection;
        _culling = other._culling;
        transform.position = other.transform.position;
        transform.rotation = other.transform.rotation;
    }

    /// <summary>A world point as a screen point: pixels from the bottom left, z the distance along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        Vector3 viewport = WorldToViewportPoint(position);
        return new Vector3(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z);
    }

    /// <summary>A world point as a viewport point: 0..1 across the target, z the distance along the view.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        Vector3 eye = Vector3.Transform(position, worldToCameraMatrix);
        Vector4 clip = Vector4.Transform(new Vector4(eye, 1), projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-8f ? 1e-8f : clip.W;
        return new Vector3((clip.X / w + 1) * 0.5f, (clip.Y / w + 1) * 0.5f, -eye.Z);
    }

    /// <summary>A screen point (z = distance along the view) back to the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position) =>
        ViewportToWorldPoint(new Vector3(position.X / pixelWidth, position.Y / pixelHeight, position.Z));

    /// <summary>A viewport point (z = distance along the view) back to the world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        Ray ray = ViewportPointToRay(position);
        // The ray's direction is not along the view axis; scale so its view depth is z.
        Vector3 forward = Vector3.TransformNormal(-Vector3.UnitZ, cameraToWorldMatrix);
        float along = Vector3.Dot(ray.direction, Vector3.Normalize(forward));
        // An orthographic ray starts on the near plane, a perspective one at the camera.
        return orthographic ? ray.origin + ray.direction * (position.Z - nearClipPlane) : ray.origin + ray.direction * (position.Z / along);
    }

    /// <summary>The ray from the camera through a screen point (pixels from the bottom left).</summary>
    public Ray ScreenPointToRay(Vector3 position) =>
        ViewportPointToRay(new Vector3(position.X / pixelWidth, position.Y / pixelHeight, 0));

    /// <summary>The ray from the camera through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        Matrix4x4.Invert(worldToCameraMatrix * projectionMatrix, out Matrix4x4 clipToWorld);
        float x = position.X * 2 - 1, y = position.Y * 2 - 1;
        Vector4 nearPoint = Vector4.Transform(new Vector4(x, y, -1, 1), clipToWorld);
        Vector4 farPoint = Vector4.Transform(new Vector4(x, y, 1, 1), clipToWorld);
        Vector3 near = new Vector3(nearPoint.X, nearPoint.Y, nearPoint.Z) / nearPoint.W;
        Vector3 far = new Vector3(farPoint.X, farPoint.Y, farPoint.Z) / farPoint.W;
        Vector3 origin = orthographic ? near : (_worldToCamera is null ? transform.position : Vector3.Transform(Vector3.Zero, cameraToWorldMatrix));
        return new Ray(origin, far - near);
    }

    /// <summary>
    /// An OpenGL-style perspective projection. With f = 1 / tan(fov / 2), camera-space (x, y, z) maps
    /// to clip (f x / aspect, f y, (far + near) z / (near - far) + 2 far near / (near - far), -z).
    /// </summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>An OpenGL-style orthographic projection of a box with the given half-width and half-height.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) => new(
        1 / halfWidth, 0, 0, 0,
        0, 1 / halfHeight, 0, 0,
        0, 0, -2 / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        s_enabled.Add(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => s_enabled.Remove(this);
}
