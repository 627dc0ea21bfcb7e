using System.Numerics;

namespace Aquarium.Engine;

/// <summary>The volume a camera draws, as six world-space planes, for dropping what it cannot see before drawing.</summary>
/// <remarks>
/// With M the world-to-clip matrix (world-to-camera times projection, row vectors), a world point p lands
/// at clip = (p, 1) · M, and it is drawn when -w ≤ x, y, z ≤ w. Each of the six inequalities is a plane in
/// world space built from M's columns c1 … c4 (Gribb and Hartmann, "Fast Extraction of Viewing Frustum
/// Planes from the World-View-Projection Matrix", 2001):
/// <code>
///   left c4 + c1   right c4 - c1   bottom c4 + c2   top c4 - c2   near c4 + c3   far c4 - c3
/// </code>
/// A camera whose projection has an oblique near plane (a mirror's) gets that plane as its near plane,
/// so what lies behind the mirror is dropped too. The planes are normalised, so a sphere is outside when
/// its centre lies more than its radius behind any one of them. The test is conservative: a sphere near a
/// corner of the volume may pass although it misses it; the GPU clips what remains.
/// </remarks>
public readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;
    private readonly float _heightScale;
    private readonly Vector4 _clipW;

    private Frustum(in Matrix4x4 worldToClip)
    {
        var c1 = new Vector4(worldToClip.M11, worldToClip.M21, worldToClip.M31, worldToClip.M41);
        var c2 = new Vector4(worldToClip.M12, worldToClip.M22, worldToClip.M32, worldToClip.M42);
        var c3 = new Vector4(worldToClip.M13, worldToClip.M23, worldToClip.M33, worldToClip.M43);
        var c4 = new Vector4(worldToClip.M14, worldToClip.M24, worldToClip.M34, worldToClip.M44);
        _left = Normalize(c4 + c1);
        _right = Normalize(c4 - c1);
        _bottom = Normalize(c4 + c2);
        _top = Normalize(c4 - c2);
        _near = Normalize(c4 + c3);
        _far = Normalize(c4 - c3);
        // A length of one world unit across the view at the centre's depth covers this much of the clip
        // range -1 … 1 vertically (per unit of w); half of it is the share of the view's height.
        _heightScale = new Vector3(c2.X, c2.Y, c2.Z).Length();
        _clipW = c4;
    }

    /// <summary>The volume a camera draws now, from its <see cref="Camera.cullingMatrix"/>.</summary>
    public static Frustum Of(Camera camera) => FromWorldToClip(camera.cullingMatrix);

    /// <summary>The volume drawn through a world-to-clip matrix (world-to-camera times projection).</summary>
    public static Frustum FromWorldToClip(in Matrix4x4 worldToClip) => new(worldToClip);

    /// <summary>Whether a sphere may be seen: false only when it lies wholly outside one of the six planes.</summary>
    public bool Intersects(Vector3 center, float radius)
    {
        var p = new Vector4(center, 1f);
        return Vector4.Dot(_left, p) >= -radius && Vector4.Dot(_right, p) >= -radius
            && Vector4.Dot(_bottom, p) >= -radius && Vector4.Dot(_top, p) >= -radius
            && Vector4.Dot(_near, p) >= -radius && Vector4.Dot(_far, p) >= -radius;
    }

    /// <summary>About how much of the view's height a sphere covers, 0 … 1 and more: its diameter over the view's height at its depth.</summary>
    /// <remarks>For a perspective view it is radius · f / w with f = 1 / tan(fov / 2) and w the depth of the
    /// centre; an orthographic view has w = 1. A centre at or behind the eye counts as filling the view.</remarks>
    public float ScreenHeight(Vector3 center, float radius)
    {
        float w = Vector4.Dot(_clipW, new Vector4(center, 1f));
        return w <= 1e-6f ? float.PositiveInfinity : radius * _heightScale / w;
    }

    private static Vector4 Normalize(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : plane;
    }
}
