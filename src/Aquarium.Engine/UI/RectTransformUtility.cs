using System.Numerics;

namespace Aquarium.Engine;

/// <summary>Conversions between screen points and UI rectangles.</summary>
/// <remarks>
/// For screen-space canvases the camera argument is null and world space is screen space. With a
/// camera, a world point goes to the screen through it, and a screen point reaches the rectangle's
/// plane along the camera's ray.
/// </remarks>
public static class RectTransformUtility
{
    /// <summary>The screen point of a world position (through a camera, or as is when it is null).</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera == null)
            return new Vector2(worldPoint.X, worldPoint.Y);
        Vector3 screen = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Converts a screen point to the rectangle's local space; false when the point's ray misses the rectangle's plane.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out Vector3 world))
            return false;
        Matrix4x4.Invert(rect.transform.localToWorldMatrix, out Matrix4x4 toLocal);
        Vector3 local = Vector3.Transform(world, toLocal);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>The world point on the rectangle's plane under a screen point; false when the ray misses the plane.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        rect.EnsureLayout();
        if (camera == null)
        {
            worldPoint = new Vector3(screenPoint, rect.transform.position.Z);
            return true;
        }
        Ray ray = camera.ScreenPointToRay(new Vector3(screenPoint, 0));
        Vector3 normal = Vector3.TransformNormal(-Vector3.UnitZ, rect.transform.localToWorldMatrix);
        float denominator = Vector3.Dot(normal, ray.direction);
        worldPoint = default;
        if (MathF.Abs(denominator) < 1e-6f)
            return false;
        float distance = Vector3.Dot(rect.transform.position - ray.origin, normal) / denominator;
        if (distance < 0)
            return false;
        worldPoint = ray.GetPoint(distance);
        return true;
    }

    /// <summary>Whether a screen point falls inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out Vector2 local) && rect.rect.Contains(local);
}
