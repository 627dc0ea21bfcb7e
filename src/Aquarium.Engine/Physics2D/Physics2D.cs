using System.Numerics;

namespace Aquarium.Engine;

/// <summary>Overlap checks between the 2D colliders of the world, delivering trigger and collision events to behaviours.</summary>
/// <remarks>
/// <para>After each fixed tick every pair of overlapping 2D colliders on different objects is a contact
/// (touching counts). When either collider is a trigger the pair delivers OnTriggerEnter2D when it begins
/// and OnTriggerExit2D when it ends, each side told about the other collider; otherwise it delivers
/// OnCollisionEnter2D, OnCollisionStay2D on each later step, and OnCollisionExit2D. A pair whose trigger
/// switch changes ends one kind of contact and begins the other.</para>
/// <para>Order: begun and lasting contacts in the order their colliders were made (by first collider, then
/// second), then ended ones in the same order; within a pair the first-made collider's object hears first.
/// There are no rigid bodies: shapes overlap without pushing each other apart, and a collider's velocity
/// is its centre's movement over the last fixed tick.</para>
/// <para>Each new <see cref="EngineLoop"/> hooks the checks after its fixed ticks. Main thread only. A pass allocates nothing once its lists have grown, except the record of
/// each new contact.</para>
/// </remarks>
public static class Physics2D
{
    private static readonly List<Collider2D> s_colliders = new();
    private static readonly List<Collider2D> s_active = new();
    private static readonly List<Behaviour> s_receivers = new();
    private static List<Contact> s_contacts = new();
    private static List<Contact> s_previous = new();
    private static readonly Dictionary<PairKey, int> s_previousIndex = new();
    private static readonly HashSet<PairKey> s_currentKeys = new();

    /// <summary>The pull every <see cref="Rigidbody2D"/> with a gravity scale feels, in units per second squared.</summary>
    public static Vector2 gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Drops every 2D collider and contact and makes <paramref name="loop"/> run the checks after its fixed ticks.</summary>
    /// <remarks>Called by each new <see cref="EngineLoop"/>, which resets the world.</remarks>
    internal static void AttachTo(EngineLoop loop)
    {
        s_colliders.Clear();
        s_contacts.Clear();
        s_previous.Clear();
        loop.FixedTickEnded += RunChecks;
    }

    internal static void Register(Collider2D collider) => s_colliders.Add(collider);

    /// <summary>Finds this fixed tick's contacts and delivers their events; the loop calls it after each fixed tick.</summary>
    internal static void RunChecks()
    {
        s_colliders.RemoveAll(static c => c.IsDestroyed);
        CollectActive();
        (s_contacts, s_previous) = (s_previous, s_contacts);
        s_contacts.Clear();
        s_previousIndex.Clear();
        for (int i = 0; i < s_previous.Count; i++) s_previousIndex[s_previous[i].Key] = i;
        s_currentKeys.Clear();

        for (int i = 0; i < s_active.Count; i++)
        {
            for (int j = i + 1; j < s_active.Count; j++)
            {
                Collider2D a = s_active[i], b = s_active[j];
                if (ReferenceEquals(a.gameObject, b.gameObject) || !Overlap(a, b)) continue;
                var key = new PairKey(a.GetInstanceID(), b.GetInstanceID(), a.isTrigger || b.isTrigger);
                bool lasting = s_previousIndex.TryGetValue(key, out int previous);
                Contact contact = lasting ? s_previous[previous] : new Contact(key, a, b);
                if (!key.Trigger) Describe(contact);
                s_contacts.Add(contact);
                s_currentKeys.Add(key);
                if (key.Trigger && lasting) continue;
                if (key.Trigger) DeliverTrigger(contact, entering: true);
                else DeliverCollision(contact, lasting ? BehaviourHook.OnCollisionStay2D : BehaviourHook.OnCollisionEnter2D);
            }
        }

        foreach (Contact ended in s_previous)
        {
            if (s_currentKeys.Contains(ended.Key)) continue;
            if (ended.Key.Trigger) DeliverTrigger(ended, entering: false);
            else DeliverCollision(ended, BehaviourHook.OnCollisionExit2D);
        }
    }

    // Lists the colliders taking part this pass, in the order they were made, and updates their velocities.
    private static void CollectActive()
    {
        s_active.Clear();
        float step = Time.fixedDeltaTime;
        foreach (Collider2D collider in s_colliders)
        {
            if (!collider.enabled || !collider.gameObject.activeInHierarchy)
            {
                collider.HasLastCenter = false;
                continue;
            }
            Vector2 centre = collider.worldCenter;
            collider.Velocity = collider.HasLastCenter && step > 0f ? (centre - collider.LastCenter) / step : Vector2.Zero;
            collider.LastCenter = centre;
            collider.HasLastCenter = true;
            s_active.Add(collider);
        }
    }

    private static void Describe(Contact contact)
    {
        Vector2 point = ContactPoint(contact.A, contact.B);
        contact.ToA.point = point;
        contact.ToB.point = point;
        contact.ToA.relativeVelocity = contact.B.Velocity - contact.A.Velocity;
        contact.ToB.relativeVelocity = contact.A.Velocity - contact.B.Velocity;
    }

    private static void DeliverTrigger(Contact contact, bool entering)
    {
        BehaviourHook hook = entering ? BehaviourHook.OnTriggerEnter2D : BehaviourHook.OnTriggerExit2D;
        DeliverTo(hook, contact.A, contact.B, null);
        DeliverTo(hook, contact.B, contact.A, null);
    }

    private static void DeliverCollision(Contact contact, BehaviourHook hook)
    {
        DeliverTo(hook, contact.A, contact.B, contact.ToA);
        DeliverTo(hook, contact.B, contact.A, contact.ToB);
    }

    // Tells the behaviours on the object of `receiver` about `other`; a receiver destroyed meanwhile hears nothing.
    private static void DeliverTo(BehaviourHook hook, Collider2D receiver, Collider2D other, Collision2D? collision)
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
                    case BehaviourHook.OnTriggerEnter2D: behaviour.OnTriggerEnter2D(other); break;
                    case BehaviourHook.OnTriggerExit2D: behaviour.OnTriggerExit2D(other); break;
                    case BehaviourHook.OnCollisionEnter2D: behaviour.OnCollisionEnter2D(collision!); break;
                    case BehaviourHook.OnCollisionStay2D: behaviour.OnCollisionStay2D(collision!); break;
                    case BehaviourHook.OnCollisionExit2D: behaviour.OnCollisionExit2D(collision!); break;
                }
            }
            catch (Exception exception) { Debug.LogException(exception); }
        }
        s_receivers.Clear();
    }

    #region Shapes

    private static bool Overlap(Collider2D a, Collider2D b) => (a, b) switch
    {
        (CircleCollider2D c, CircleCollider2D d) => Vector2.DistanceSquared(c.worldCenter, d.worldCenter) <= Square(c.worldRadius + d.worldRadius),
        (CircleCollider2D c, BoxCollider2D box) => CircleTouches(c, box),
        (BoxCollider2D box, CircleCollider2D c) => CircleTouches(c, box),
        (BoxCollider2D box, BoxCollider2D other) => BoxesOverlap(box, other),
        _ => false,
    };

    private static bool CircleTouches(CircleCollider2D circle, Collider2D shape)
    {
        Vector2 centre = circle.worldCenter;
        return Vector2.DistanceSquared(shape.ClosestPoint(centre), centre) <= Square(circle.worldRadius);
    }

    // Separating axes: two rectangles overlap unless their shadows part on a normal of one of their edges.
    private static bool BoxesOverlap(BoxCollider2D a, BoxCollider2D b)
    {
        Vector2 aX = a.WorldHalfX, aY = a.WorldHalfY, bX = b.WorldHalfX, bY = b.WorldHalfY;
        Vector2 between = b.worldCenter - a.worldCenter;
        return !PartsOn(Perpendicular(aX), between, aX, aY, bX, bY)
            && !PartsOn(Perpendicular(aY), between, aX, aY, bX, bY)
            && !PartsOn(Perpendicular(bX), between, aX, aY, bX, bY)
            && !PartsOn(Perpendicular(bY), between, aX, aY, bX, bY);
    }

    private static bool PartsOn(Vector2 axis, Vector2 between, Vector2 aX, Vector2 aY, Vector2 bX, Vector2 bY)
    {
        if (axis == Vector2.Zero) return false;
        float reach = MathF.Abs(Vector2.Dot(aX, axis)) + MathF.Abs(Vector2.Dot(aY, axis))
            + MathF.Abs(Vector2.Dot(bX, axis)) + MathF.Abs(Vector2.Dot(bY, axis));
        return MathF.Abs(Vector2.Dot(between, axis)) > reach;
    }

    // For a circle, the point of the other shape nearest its centre; for two boxes, the point of the second nearest the first's centre.
    private static Vector2 ContactPoint(Collider2D a, Collider2D b) =>
        b is CircleCollider2D && a is not CircleCollider2D ? a.ClosestPoint(b.worldCenter) : b.ClosestPoint(a.worldCenter);

    private static Vector2 Perpendicular(Vector2 v) => new(-v.Y, v.X);

    private static float Square(float value) => value * value;

    #endregion

    private readonly record struct PairKey(int First, int Second, bool Trigger);

    // One contact of a pass; the two collision descriptions go along while the contact lasts.
    private sealed class Contact(PairKey key, Collider2D a, Collider2D b)
    {
        public PairKey Key { get; } = key;
        public Collider2D A { get; } = a;
        public Collider2D B { get; } = b;
        public Collision2D ToA { get; } = new(b, a);
        public Collision2D ToB { get; } = new(a, b);
    }
}
