using System.Numerics;

namespace Aquarium.Engine;

/// <summary>Physics queries (ray casts) and trigger notifications over the sphere and box colliders of the world.</summary>
/// <remarks>
/// <para>Every <see cref="SphereCollider"/> and <see cref="BoxCollider"/> lists itself here when made;
/// destroyed ones are dropped during the next pass. A collider takes part while it is enabled and its
/// object is active in the hierarchy, so template colliders never do.</para>
/// <para>Triggers: after each fixed tick the loop calls <see cref="RunTriggerChecks"/>. Every pair of
/// overlapping colliders of which at least one is a trigger is a contact; a new contact delivers
/// OnTriggerEnter, a lasting one OnTriggerStay, an ended one OnTriggerExit, to the behaviours of both
/// objects, each told about the other collider. Box against box is not tested for overlap (no scene
/// needs it); sphere against sphere and sphere against box are.</para>
/// <para>Main thread only. A pass allocates nothing once its lists have grown.</para>
/// </remarks>
public static class Physics
{
    /// <summary>The layer mask of every layer except "Ignore Raycast" (layer 2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    private static readonly List<Collider> s_colliders = new();
    private static readonly List<Collider> s_active = new();
    private static readonly List<Collider> s_triggers = new();
    private static readonly List<Behaviour> s_receivers = new();
    private static Dictionary<long, (Collider A, Collider B)> s_contacts = new();
    private static Dictionary<long, (Collider A, Collider B)> s_nextContacts = new();

    /// <summary>Drops every collider and contact and makes <paramref name="loop"/> run the trigger checks after its fixed ticks.</summary>
    /// <remarks>Called by each new <see cref="EngineLoop"/>, which resets the world.</remarks>
    internal static void AttachTo(EngineLoop loop)
    {
        s_colliders.Clear();
        s_contacts.Clear();
        s_nextContacts.Clear();
        loop.FixedTickEnded += RunTriggerChecks;
    }

    internal static void Register(Collider collider) => s_colliders.Add(collider);

    /// <summary>Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> and reports the nearest collider hit.</summary>
    /// <param name="origin">The ray's start, in world space.</param>
    /// <param name="direction">The ray's direction; need not be of unit length.</param>
    /// <param name="hitInfo">The nearest hit; default when nothing was hit.</param>
    /// <param name="maxDistance">The longest distance that counts.</param>
    /// <param name="layerMask">The layers whose colliders are tested: bit n for layer n.</param>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hitInfo = default;
        float length = direction.Length();
        if (length <= 0f || float.IsNaN(length)) return false;
        Vector3 unit = direction / length;
        float best = maxDistance;
        bool found = false;
        CompactColliders();
        foreach (Collider collider in s_colliders)
        {
            if (!TakesPart(collider) || (layerMask & (1 << collider.gameObject.layer)) == 0) continue;
            if (!TryIntersect(collider, origin, unit, out float distance, out Vector3 normal) || distance > best) continue;
            best = distance;
            found = true;
            hitInfo = new RaycastHit { collider = collider, distance = distance, point = origin + unit * distance, normal = normal };
        }
        return found;
    }

    /// <summary>Casts <paramref name="ray"/> and reports the nearest collider hit; see <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int)"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask);

    /// <summary>Finds the contacts of trigger colliders and delivers enter, stay and exit notifications.</summary>
    public static void RunTriggerChecks()
    {
        CompactColliders();
        s_active.Clear();
        s_triggers.Clear();
        foreach (Collider collider in s_colliders)
        {
            if (collider.isTrigger && TakesPart(collider)) s_triggers.Add(collider);
        }
        // Without a trigger there is no pair to test, only the ended contacts to deliver.
        if (s_triggers.Count > 0)
        {
            foreach (Collider collider in s_colliders)
            {
                if (TakesPart(collider)) s_active.Add(collider);
            }
        }

        s_nextContacts.Clear();
        foreach (Collider trigger in s_triggers)
        {
            foreach (Collider other in s_active)
            {
                if (ReferenceEquals(other, trigger) || ReferenceEquals(other.gameObject, trigger.gameObject)) continue;
                // A pair of triggers is met twice; keep it once.
                if (other.isTrigger && other.GetInstanceID() < trigger.GetInstanceID()) continue;
                if (!Overlap(trigger, other)) continue;
                s_nextContacts[PairKey(trigger, other)] = (trigger, other);
            }
        }

        (s_contacts, s_nextContacts) = (s_nextContacts, s_contacts);
        // s_contacts now holds this pass's contacts and s_nextContacts the previous pass's.
        foreach (KeyValuePair<long, (Collider A, Collider B)> contact in s_contacts)
        {
            BehaviourHook hook = s_nextContacts.ContainsKey(contact.Key) ? BehaviourHook.OnTriggerStay : BehaviourHook.OnTriggerEnter;
            Deliver(hook, contact.Value.A, contact.Value.B);
        }
        foreach (KeyValuePair<long, (Collider A, Collider B)> contact in s_nextContacts)
        {
            if (!s_contacts.ContainsKey(contact.Key)) Deliver(BehaviourHook.OnTriggerExit, contact.Value.A, contact.Value.B);
        }
    }

    private static bool TakesPart(Collider collider) =>
        collider.enabled && !collider.IsDestroyed && collider.gameObject.activeInHierarchy;

    private static void CompactColliders() => s_colliders.RemoveAll(static c => c.IsDestroyed);

    private static long PairKey(Collider a, Collider b)
    {
        int first = Math.Min(a.GetInstanceID(), b.GetInstanceID());
        int second = Math.Max(a.GetInstanceID(), b.GetInstanceID());
        return ((long)first << 32) | (uint)second;
    }

    private static void Deliver(BehaviourHook hook, Collider a, Collider b)
    {
        DeliverTo(hook, a, b);
        DeliverTo(hook, b, a);
    }

    // Tells the behaviours on the object of `receiver` about `other`; a receiver destroyed meanwhile hears nothing.
    private static void DeliverTo(BehaviourHook hook, Collider receiver, Collider other)
    {
        if (receiver.IsDestroyed) return;
        receiver.gameObject.GetComponents(s_receivers);
        foreach (Behaviour behaviour in s_receivers)
        {
            if (!behaviour.isActiveAndEnabled || !behaviour.Overrides(hook)) continue;
            try
            {
                switch (hook)
                {
                    case BehaviourHook.OnTriggerEnter: behaviour.OnTriggerEnter(other); break;
                    case BehaviourHook.OnTriggerStay: behaviour.OnTriggerStay(other); break;
                    case BehaviourHook.OnTriggerExit: behaviour.OnTriggerExit(other); break;
                }
            }
            catch (Exception exception) { Debug.LogException(exception); }
        }
        s_receivers.Clear();
    }

    #region Shapes

    private static bool Overlap(Collider a, Collider b) => (a, b) switch
    {
        (SphereCollider s, SphereCollider t) => Vector3.DistanceSquared(s.worldCenter, t.worldCenter) <= Square(s.worldRadius + t.worldRadius),
        (SphereCollider s, BoxCollider box) => SphereTouchesBox(s, box),
        (BoxCollider box, SphereCollider s) => SphereTouchesBox(s, box),
        _ => false,
    };

    private static bool SphereTouchesBox(SphereCollider sphere, BoxCollider box)
    {
        Vector3 centre = sphere.worldCenter;
        return Vector3.DistanceSquared(box.ClosestPoint(centre), centre) <= Square(sphere.worldRadius);
    }

    private static float Square(float value) => value * value;

    private static bool TryIntersect(Collider collider, Vector3 origin, Vector3 unit, out float distance, out Vector3 normal)
    {
        switch (collider)
        {
            case SphereCollider sphere: return IntersectSphere(sphere.worldCenter, sphere.worldRadius, origin, unit, out distance, out normal);
            case BoxCollider box: return IntersectBox(box, origin, unit, out distance, out normal);
            default:
                distance = 0f;
                normal = default;
                return false;
        }
    }

    // With the ray p(t) = o + t·u (|u| = 1) and the sphere |p − c| = r: t² + 2t(u·m) + (m·m − r²) = 0 for
    // m = o − c. The nearer root ahead of the origin is the hit; an origin inside the sphere hits at t = 0.
    private static bool IntersectSphere(Vector3 centre, float radius, Vector3 origin, Vector3 unit, out float distance, out Vector3 normal)
    {
        Vector3 m = origin - centre;
        float b = Vector3.Dot(m, unit);
        float c = Vector3.Dot(m, m) - radius * radius;
        distance = 0f;
        normal = default;
        if (c > 0f && b > 0f) return false;
        float discriminant = b * b - c;
        if (discriminant < 0f) return false;
        distance = MathF.Max(0f, -b - MathF.Sqrt(discriminant));
        Vector3 offset = origin + unit * distance - centre;
        normal = offset.LengthSquared() > 0f ? Vector3.Normalize(offset) : -unit;
        return true;
    }

    // The slab test in the box's local space. The local ray keeps the world parameter t (the direction is
    // carried by the same affine map), so the local entry t is the world distance along the unit ray.
    private static bool IntersectBox(BoxCollider box, Vector3 origin, Vector3 unit, out float distance, out Vector3 normal)
    {
        Matrix4x4 toLocal = box.transform.worldToLocalMatrix;
        Vector3 o = Vector3.Transform(origin, toLocal);
        Vector3 d = Vector3.TransformNormal(unit, toLocal);
        Vector3 half = Vector3.Abs(box.size) * 0.5f;
        Vector3 min = box.center - half, max = box.center + half;
        float tMin = 0f, tMax = float.PositiveInfinity;
        int entryAxis = -1;
        float entrySign = 0f;
        distance = 0f;
        normal = default;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < min[axis] || oa > max[axis]) return false;
                continue;
            }
            float t1 = (min[axis] - oa) / da, t2 = (max[axis] - oa) / da;
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tMin) { tMin = t1; entryAxis = axis; entrySign = sign; }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        distance = tMin;
        Vector3 localNormal = Vector3.Zero;
        if (entryAxis >= 0) localNormal[entryAxis] = entrySign;
        Vector3 worldNormal = box.transform.TransformDirection(localNormal);
        normal = entryAxis >= 0 ? Vector3.Normalize(worldNormal) : -unit;
        return true;
    }

    #endregion
}
