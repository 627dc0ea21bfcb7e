using System.Numerics;
using Aquarium.Engine;
using QXROV;

namespace Game;

/// <summary>Turns each released touch on the tank into an action: a pellet in feeding mode, else a touched fish is reported or the water is scared.</summary>
/// <remarks>
/// A touch counts on the frame the primary pointer button is released, and not over a UI element. The
/// feed plane is taken once, at start, from <see cref="m_feedPlaneTr"/>. Main thread only.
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

        if (gameMgr.isFeed)
        {
            gameMgr.onTouchPoint(UpdateMousePosition());
            return;
        }
        if (getHitFishRay() is { collider: not null } hit)
        {
            // A layer-8 collider outside any fish has nobody to report; the touch does nothing.
            GameAgent? fish = GameAgent.getAgentContainsTransform(hit.transform);
            if (fish is not null) gameMgr.touchFishAt(fish, hit.point);
            return;
        }
        gameMgr.scareAt(UpdateMousePosition());
    }

    /// <summary>Where the ray from the main camera through the pointer meets the feed plane in front of the camera; (0, 0, 0) when it does not.</summary>
    public Vector3 UpdateMousePosition()
    {
        Camera? camera = Camera.main;
        if (camera is null) return Vector3.Zero;
        Ray ray = camera.ScreenPointToRay(Input.mousePosition);
        // The plane n·x + d = 0 meets o + t·u where t = −(n·o + d) / (n·u); only t > 0 lies in front.
        float facing = Vector3.Dot(m_feedPlane.normal, ray.direction);
        if (MathF.Abs(facing) < 1e-6f) return Vector3.Zero;
        float t = -(Vector3.Dot(m_feedPlane.normal, ray.origin) + m_feedPlane.distance) / facing;
        return t > 0f ? ray.GetPoint(t) : Vector3.Zero;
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
