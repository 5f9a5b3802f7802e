/*
 * Turns the solver's raw contacts and the overlaps seen by the trigger filter into Enter, Stay and
 * Exit calls on game objects. Each live pair has an entry keyed by collider ids and stamped with
 * the step that last saw it; an entry with an old stamp ends unless both sides are asleep. Step
 * must raise m_stepIndex before the solver runs, since trigger overlaps are stamped during the
 * solve. Collecting fills event lists first and delivery walks them afterwards, so handlers run
 * outside the loops over the pair tables.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace Lanecraft.Engine;

public sealed partial class PhysicsWorld
{
    private const int MaxContactPoints = 16;

    private readonly Dictionary<long, ContactPair> m_pairs = new();
    private readonly Stack<ContactPair> m_pairPool = new();
    private readonly List<(ContactPair Pair, ContactPhase Phase)> m_contactEvents = new();
    private readonly List<long> m_expired = new();
    private readonly Dictionary<long, TriggerPair> m_triggers = new();
    private readonly Stack<TriggerPair> m_triggerPool = new();
    private readonly List<(TriggerPair Pair, ContactPhase Phase)> m_triggerEvents = new();
    private int m_stepIndex;

    /// <summary>
    /// The smaller id goes in the high half, so order does not matter: ids 7 and 3 give (3 &lt;&lt;
    /// 32) | 7 either way.
    /// </summary>
    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private void CollectContacts()
    {
        for (int i = 0; i < m_bodies.Count; i++)
        {
            var body = m_bodies[i].Body;
            if (body is null) continue;
            foreach (var arbiter in body.Contacts)
            {
                var other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
                // Two rigidbodies both list the arbiter they share, so it is read only from the
                // one with the lower id: bodies 5 and 9 are read at 5 and skipped at 9. Static
                // bodies are not in m_bodies and are read from the moving side.
                if (other.Tag is Rigidbody && other.RigidBodyId < body.RigidBodyId) continue;
                ReadArbiter(arbiter);
            }
        }
        foreach (var (key, pair) in m_pairs)
        {
            if (pair.SeenStep == m_stepIndex)
            {
                m_contactEvents.Add((pair, pair.IsNew ? ContactPhase.Enter : ContactPhase.Stay));
                pair.IsNew = false;
            }
            else if (IsAsleep(pair.A) && IsAsleep(pair.B))
            {
                // Nothing refreshed the pair in this step, so receivers get the contact points of
                // the last step that saw it.
                m_contactEvents.Add((pair, ContactPhase.Stay));
            }
            else
            {
                // An Exit carries no contact points, but its relative velocity is still the one
                // last measured.
                pair.ForA.Contacts.Clear();
                pair.ForB.Contacts.Clear();
                m_contactEvents.Add((pair, ContactPhase.Exit));
                m_expired.Add(key);
            }
        }
        foreach (var key in m_expired) m_pairs.Remove(key);
        m_expired.Clear();
    }

    /// <summary>
    /// Merges one arbiter, which covers a pair of shapes, into the entry for the pair of colliders.
    /// A mesh collider has a shape per triangle, so several arbiters can feed one entry in the same
    /// step.
    /// </summary>
    private void ReadArbiter(Arbiter arbiter)
    {
        ref ContactData cd = ref arbiter.Handle.Data;
        // A hard hit stops the bodies and pushes them apart within the step, which breaks the contact the
        // solver just used: its slot keeps only the solver bit (the high four bits), and it is still a touch.
        uint used = (cd.UsageMask | cd.UsageMask >> 4) & ContactData.MaskContactAll;
        // With only bit 5 of the mask set, the shift adds bit 1 and the final mask keeps just
        // that, so the second contact is read.
        if (used == 0) return;
        if (!m_shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !m_shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) return;
        // Key1 belongs to one body and Key2 to the other; line the colliders up with Body1 and Body2.
        if (BodyOf(c1) != arbiter.Body1) (c1, c2) = (c2, c1);
        if (c1.IsTrigger || c2.IsTrigger) return;
        long key = PairKey(c1, c2);
        if (!m_pairs.TryGetValue(key, out var pair))
        {
            pair = m_pairPool.Count > 0 ? m_pairPool.Pop() : new ContactPair();
            pair.A = c1;
            pair.B = c2;
            pair.IsNew = true;
            // The step index is at least 1 here, so -1 forces the reset below and clears whatever
            // a pooled pair still holds.
            pair.SeenStep = -1;
            m_pairs.Add(key, pair);
        }
        // A and B keep the order of the arbiter that created the pair, while a later arbiter may
        // list the bodies the other way round. This flag sets the signs of velocity and normals to
        // match.
        bool aIsBody1 = pair.A == c1;
        // Only the first arbiter of a step resets the pair; later ones append to its lists.
        if (pair.SeenStep != m_stepIndex)
        {
            pair.SeenStep = m_stepIndex;
            pair.ForA.Contacts.Clear();
            pair.ForB.Contacts.Clear();
            pair.ForA.Collider = pair.B;
            pair.ForB.Collider = pair.A;
            pair.HasVelocity = false;
        }
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        for (int k = 0; k < 4; k++)
        {
            uint mask = k switch { 0 => ContactData.MaskContact0, 1 => ContactData.MaskContact1, 2 => ContactData.MaskContact2, _ => ContactData.MaskContact3 };
            if ((used & mask) == 0) continue;
            ref var c = ref (k == 0 ? ref cd.Contact0 : ref k == 1 ? ref cd.Contact1 : ref k == 2 ? ref cd.Contact2 : ref cd.Contact3);
            Vector3 n = c.Normal;
            Vector3 p1 = b1.Position + c.RelativePosition1;
            Vector3 p2 = b2.Position + c.RelativePosition2;
            // Zero or negative by construction: points 0.02 apart along the normal give -0.02.
            float separation = -MathF.Abs(Vector3.Dot(p1 - p2, n));
            if (!pair.HasVelocity)
            {
                var v1 = ImpactVelocity(b1, c.RelativePosition1);
                var v2 = ImpactVelocity(b2, c.RelativePosition2);
                // As seen by A: the other body's velocity minus A's own.
                pair.ForA.RelativeVelocity = aIsBody1 ? v2 - v1 : v1 - v2;
                pair.ForB.RelativeVelocity = -pair.ForA.RelativeVelocity;
                pair.HasVelocity = true;
            }
            // Both lists grow together, so testing one of them covers both.
            if (pair.ForA.Contacts.Count >= MaxContactPoints) continue;
            // Jitter's normal pushes Body1 away from Body2; each side gets the direction that pushes it.
            pair.ForA.Contacts.Add(new ContactPoint(p1, aIsBody1 ? n : -n, separation));
            pair.ForB.Contacts.Add(new ContactPoint(p1, aIsBody1 ? -n : n, separation));
        }
    }

    /// <summary>
    /// Velocity of the body at the contact point: linear plus angular cross arm. For a rigidbody it
    /// uses the values saved before the solve, because by now the solver has already taken the
    /// impact out of the current ones.
    /// </summary>
    private static Vector3 ImpactVelocity(RigidBody body, Vector3 arm) => body.Tag is Rigidbody rb
        ? rb.PreStepVelocity + Vector3.Cross(rb.PreStepAngularVelocity, arm)
        : (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, arm);

    private static RigidBody? BodyOf(Collider c) => c.StaticBody ?? c.AttachedRigidbody?.Body;

    /// <summary>
    /// A collider with no body, or on a static one, counts as asleep, so a sleeping crate on a
    /// static road keeps its contact.
    /// </summary>
    private static bool IsAsleep(Collider c)
    {
        var body = BodyOf(c);
        return body is null || body.MotionType == MotionType.Static || !body.IsActive;
    }

    private void DeliverContacts()
    {
        for (int i = 0; i < m_contactEvents.Count; i++)
        {
            var (pair, phase) = m_contactEvents[i];
            // Each side is tested just before its own call, because the handler on A may have
            // destroyed or disabled B.
            if (pair.A.IsAlive() && pair.A.World == this) Deliver(pair.A, phase, pair.ForA);
            if (pair.B.IsAlive() && pair.B.World == this) Deliver(pair.B, phase, pair.ForB);
            // Pooled only after both sides were told. The Collision objects are reused, so a
            // handler that needs the data later must copy it.
            if (phase == ContactPhase.Exit) m_pairPool.Push(pair);
        }
        m_contactEvents.Clear();
    }

    private static void Deliver(Collider receiver, ContactPhase phase, Collision collision)
    {
        // The rigidbody's object hears about contacts of all its colliders, like the collider's own object.
        receiver.GameObject.SendContact(phase, collision);
        var rb = receiver.AttachedRigidbody;
        if (rb is not null && rb.GameObject != receiver.GameObject && rb.IsAlive()) rb.GameObject.SendContact(phase, collision);
    }

    /// <summary>
    /// Called by the narrow-phase filter while the solver runs, so it only records the overlap.
    /// Unlike PairKey, the key is ordered, trigger id first, because the two sides play different
    /// parts.
    /// </summary>
    internal void SeeTrigger(Collider trigger, Collider other)
    {
        long key = ((long)trigger.Id << 32) | (uint)other.Id;
        if (!m_triggers.TryGetValue(key, out var pair))
        {
            pair = m_triggerPool.Count > 0 ? m_triggerPool.Pop() : new TriggerPair();
            pair.Trigger = trigger;
            pair.Other = other;
            pair.IsNew = true;
            m_triggers.Add(key, pair);
        }
        pair.SeenStep = m_stepIndex;
    }

    private void CollectTriggers()
    {
        foreach (var (key, pair) in m_triggers)
        {
            // A disabled collider has left the world, so its overlap ends here even though the
            // object still lives.
            bool gone = !pair.Trigger.IsAlive() || pair.Trigger.World != this || !pair.Other.IsAlive() || pair.Other.World != this;
            // Sleeping bodies are not tested for overlaps; a body asleep inside a trigger is still inside.
            if (!gone && (pair.SeenStep == m_stepIndex || IsAsleep(pair.Other) && IsAsleep(pair.Trigger)))
            {
                m_triggerEvents.Add((pair, pair.IsNew ? ContactPhase.Enter : ContactPhase.Stay));
                pair.IsNew = false;
            }
            else
            {
                m_triggerEvents.Add((pair, ContactPhase.Exit));
                m_expired.Add(key);
            }
        }
        foreach (var key in m_expired) m_triggers.Remove(key);
        m_expired.Clear();
    }

    private void DeliverTriggers()
    {
        for (int i = 0; i < m_triggerEvents.Count; i++)
        {
            var (pair, phase) = m_triggerEvents[i];
            // World is not tested here, unlike for contacts: a collider that was just disabled
            // still hears its Exit. If one side is destroyed, the survivor is told alone.
            if (pair.Trigger.IsAlive() && pair.Other.IsAlive())
            {
                pair.Trigger.GameObject.SendTrigger(phase, pair.Other);
                SendTriggerToBody(pair.Other, phase, pair.Trigger);
            }
            else if (pair.Other.IsAlive())
            {
                SendTriggerToBody(pair.Other, phase, pair.Trigger);
            }
            else if (pair.Trigger.IsAlive())
            {
                pair.Trigger.GameObject.SendTrigger(phase, pair.Other);
            }
            if (phase == ContactPhase.Exit) m_triggerPool.Push(pair);
        }
        m_triggerEvents.Clear();
    }

    private static void SendTriggerToBody(Collider other, ContactPhase phase, Collider trigger)
    {
        other.GameObject.SendTrigger(phase, trigger);
        var rb = other.AttachedRigidbody;
        // The comparison of objects avoids telling the same object twice when collider and
        // rigidbody sit together.
        if (rb is not null && rb.GameObject != other.GameObject && rb.IsAlive()) rb.GameObject.SendTrigger(phase, trigger);
    }

    /// <summary>
    /// ForA is what A receives, so its Collider is B and its normals push A; ForB mirrors it.
    /// </summary>
    private sealed class ContactPair
    {
        public Collider A = null!;
        public Collider B = null!;
        public readonly Collision ForA = new();
        public readonly Collision ForB = new();
        public int SeenStep;
        public bool IsNew;
        public bool HasVelocity;
    }

    private sealed class TriggerPair
    {
        public Collider Trigger = null!;
        public Collider Other = null!;
        public int SeenStep;
        public bool IsNew;
    }
}
