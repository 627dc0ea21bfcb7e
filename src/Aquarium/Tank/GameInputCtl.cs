using System.Numerics;
using Aquarium.Engine;
using QXROV;

namespace Game;

/// <summary>Turns each released touch on the tank into an action: a pellet in feeding mode, else a touched fish is reported or the water is scared.</summary>
/// <remarks>
/// <para>A touch counts on the frame the primary pointer button is released, and not over a UI element.
/// It acts at the touch point (<see cref="TryGetTouchPoint"/>): a point inside the tank on the line of
/// sight under the pointer, as near the feed plane as the tank allows. The scene puts the plane upright
/// through the middle of the tank, facing the camera, so a touch lands at mid depth, or nearer the glass
/// where the line of sight leaves the water before that (through the floor near the front). A touch
/// whose line of sight misses the water does nothing. A touch on a fish reports the fish and scares at
/// the point touched, so the fish a player taps darts away.</para>
/// <para>The feed plane is taken once, at start, from <see cref="m_feedPlaneTr"/>. Main thread only.</para>
/// </remarks>
public sealed class GameInputCtl : Behaviour
{
    /// <summary>Layer mask of the fish colliders (layer 8).</summary>
    public const int FishLayerMask = 1 << 8;

    /// <summary>A transform lying in the feed plane; its up direction is the plane's normal.</summary>
    public Transform? m_feedPlaneTr;

    /// <summary>The feed plane, built at start.</summary>
    [NonSerialized] public InfinitePlane m_feedPlane;

    /// <summary>The world on the same scene object, found at start.</summary>
    [NonSerialized] public GameMainManager? gameMgr;

    /// <inheritdoc/>
    protected override void Start()
    {
        gameMgr = GetComponent<GameMainManager>();
        if (m_feedPlaneTr == null) return;
        Vector3 normal = m_feedPlaneTr.up;
        m_feedPlane = new InfinitePlane(normal, -Vector3.Dot(normal, m_feedPlaneTr.position));
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!Input.GetMouseButtonUp(0) || gameMgr is null) return;
        EventSystem? events = EventSystem.current;
        if (events != null && events.IsPointerOverGameObject()) return;

        if (!gameMgr.isFeed && getHitFishRay() is { collider: not null } hit)
        {
            // A layer-8 collider outside any fish has nobody to report; the touch does nothing.
            GameAgent? fish = GameAgent.getAgentContainsTransform(hit.transform);
            if (fish is null) return;
            gameMgr.touchFishAt(fish, hit.point);
            // A touched fish darts away with its neighbours, as from a touch on the water next to it.
            gameMgr.scareAt(hit.point);
            return;
        }
        if (TryGetTouchPoint(out Vector3 point)) gameMgr.onTouchPoint(point);
    }

    /// <summary>The touch point under the pointer (see <see cref="TryGetTouchPoint"/>); (0, 0, 0) when the pointer is not over the water.</summary>
    public Vector3 UpdateMousePosition() => TryGetTouchPoint(out Vector3 point) ? point : Vector3.Zero;

    /// <summary>The point inside the tank under the pointer: on the ray from the main camera, as near the feed plane as the water allows; false when the ray misses the water.</summary>
    /// <remarks>
    /// <para>The ray o + t·u runs through the water for t in [tIn, tOut], the slab test against the tank
    /// box shrunk by a pellet's radius on every side (so a pellet dropped there is wholly inside the
    /// glass). The feed plane n·x + d = 0 meets the ray at tPlane = −(n·o + d) / (n·u); the point is at
    /// tPlane clamped to [tIn, tOut], or at the middle of that stretch when the ray runs along the plane.</para>
    /// <code>
    ///   camera o ──tIn──────────tPlane──────tOut──→    front glass ▏ water ▏ back glass
    /// </code>
    /// </remarks>
    public bool TryGetTouchPoint(out Vector3 point)
    {
        point = Vector3.Zero;
        Camera? camera = Camera.main;
        if (camera is null || gameMgr is null) return false;
        Ray ray = camera.ScreenPointToRay(Input.mousePosition);
        gameMgr.GetTankBox(out Vector3 min, out Vector3 max);
        float margin = gameMgr.getFeedRadius();
        Vector3 low = GameMainManager.ClampIntoBox(min, min, max, margin), high = GameMainManager.ClampIntoBox(max, min, max, margin);
        if (!TryGetSpanInBox(ray, low, high, out float tIn, out float tOut)) return false;

        float facing = Vector3.Dot(m_feedPlane.normal, ray.direction);
        float t = MathF.Abs(facing) < 1e-6f
            ? (tIn + tOut) * 0.5f
            : Math.Clamp(-(Vector3.Dot(m_feedPlane.normal, ray.origin) + m_feedPlane.distance) / facing, tIn, tOut);
        // Rounding must not leave the point a hair outside the box.
        point = Vector3.Clamp(ray.GetPoint(t), low, high);
        return true;
    }

    /// <summary>The stretch [tIn, tOut] of the ray in front of its origin that lies in the box low … high; false when there is none.</summary>
    private static bool TryGetSpanInBox(Ray ray, Vector3 low, Vector3 high, out float tIn, out float tOut)
    {
        tIn = 0f;
        tOut = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = ray.origin[axis], u = ray.direction[axis], a = low[axis], b = high[axis];
            if (MathF.Abs(u) < 1e-9f)
            {
                if (o < a || o > b) return false;
                continue;
            }
            float t1 = (a - o) / u, t2 = (b - o) / u;
            tIn = MathF.Max(tIn, MathF.Min(t1, t2));
            tOut = MathF.Min(tOut, MathF.Max(t1, t2));
        }
        return tIn <= tOut;
    }

    /// <summary>The first hit of the ray from the main camera through the pointer against the fish layer, at any distance; default when none.</summary>
    public RaycastHit getHitFishRay()
    {
        Camera? camera = Camera.main;
        if (camera is null) return default;
        Ray ray = camera.ScreenPointToRay(Input.mousePosition);
        Physics.Raycast(ray, out RaycastHit hit, float.PositiveInfinity, FishLayerMask);
        return hit;
    }
}
