/*
 * Keeps the solver's bodies in line with the game's rigidbodies and colliders and runs the fixed
 * step. Added colliders wait in m_pending until FlushPending attaches their shapes to the nearest
 * rigidbody above them or to a static body of their own. A step pushes moved transforms in,
 * solves, pulls the results out, and only then reports joints, contacts and triggers.
 * m_shapeOwners leads from a shape id back to its collider, and the filters, raycasts and contact
 * reading depend on it, so attaching and detaching must keep it exact.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Lanecraft.Engine;

/// <summary>
/// The engine's rigid-body world on Jitter2: bodies and colliders of the live objects, kept apart or together
/// by the engine's layers, raycasts, contact and trigger reports, joints. Stepped once per fixed step on the main
/// thread with two substeps, which makes the same inputs give the same motion.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly GameEngine m_engine;
    private readonly List<Rigidbody> m_bodies = new();
    private readonly List<Collider> m_colliders = new();
    private readonly List<Collider> m_pending = new();
    private readonly List<Collider> m_scratchColliders = new();
    private readonly List<RigidBodyShape> m_scratchShapes = new();
    private readonly Dictionary<ulong, Collider> m_shapeOwners = new();
    private readonly List<FixedJoint> m_joints = new();
    private readonly World.WorldStep m_preSubStep;
    private int m_nextColliderId = 1;
    private bool m_disposed;

    internal PhysicsWorld(GameEngine engine)
    {
        m_engine = engine;
        Jitter = new World { SubstepCount = 2 };
        Jitter.BroadPhaseFilter = new LayerFilter(this);
        // Wraps the filter Jitter already had, so that one still judges pairs without a trigger.
        Jitter.NarrowPhaseFilter = new TriggerFilter(this, Jitter.NarrowPhaseFilter);
        m_preSubStep = OnPreSubStep;
        Jitter.PreSubStep += m_preSubStep;
        m_raycastPre = RaycastPreFilter;
    }

    internal World Jitter { get; }

    public Vector3 Gravity
    {
        get => Jitter.Gravity;
        set => Jitter.Gravity = value;
    }

    /// <summary>Substeps of each fixed step (2 keeps cars stable at 33–50 steps per second).</summary>
    public int SubstepCount
    {
        get => Jitter.SubstepCount;
        set => Jitter.SubstepCount = Math.Clamp(value, 1, 16);
    }

    /// <summary>Used where a collider has no material of its own.</summary>
    public PhysicMaterial DefaultMaterial { get; set; } = new();

    /// <summary>Once per step, before collisions are found: read inputs, cast wheel rays.</summary>
    public event Action<float>? PreStep;

    /// <summary>Before each substep's solve, with the substep length: apply forces as impulses here.</summary>
    public event Action<float>? PreSubStep;

    /// <summary>After the step, before contacts and triggers are reported.</summary>
    public event Action<float>? PostStep;

    /// <summary>Runs one fixed step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        if (dt <= 0f) return;
        FlushPending();
        PushTransforms();
        PreStep?.Invoke(dt);
        // Saved after PreStep, so changes made by its handlers count, and before the solve, which
        // alters the velocities of bodies that hit. Contact reports use these for the impact
        // speed.
        for (int i = 0; i < m_bodies.Count; i++)
        {
            var rb = m_bodies[i];
            rb.PreStepVelocity = rb.Velocity;
            rb.PreStepAngularVelocity = rb.AngularVelocity;
        }
        // Must come before the solve: trigger overlaps are stamped with this index during it and
        // compared with it afterwards.
        m_stepIndex++;
        // Single-threaded, so the filters and substep callbacks can write to the world's plain
        // collections without locks.
        Jitter.Step(dt, multiThread: false);
        PullTransforms();
        // Forces act in every substep of this step, so they are cleared only once all of them are
        // done.
        for (int i = 0; i < m_bodies.Count; i++) m_bodies[i].ClearForces();
        PostStep?.Invoke(dt);
        CollectContacts();
        CollectTriggers();
        CheckJoints(dt);
        DeliverContacts();
        DeliverTriggers();
    }

    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        Jitter.Dispose();
    }

    internal RigidBody Add(Rigidbody rb)
    {
        var body = Jitter.CreateRigidBody();
        body.Tag = rb;
        m_bodies.Add(rb);
        // Colliders already living under this body were static until now: give them to the body.
        m_scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(m_scratchColliders);
        foreach (var c in m_scratchColliders)
        {
            // Colliders not yet registered are left alone; they find this body when they are added
            // and flushed.
            if (c.World != this) continue;
            Detach(c);
            // A collider listed twice would be attached twice and get its shapes twice.
            if (!m_pending.Contains(c)) m_pending.Add(c);
        }
        m_scratchColliders.Clear();
        return body;
    }

    internal void Remove(Rigidbody rb)
    {
        if (rb.Body is null) return;
        for (int i = 0; i < m_colliders.Count; i++)
        {
            var c = m_colliders[i];
            if (c.AttachedRigidbody != rb) continue;
            Detach(c);
            // Colliders that stay enabled outlive the body: the next flush looks for another
            // rigidbody above them or makes them static.
            if (c.IsActiveAndEnabled && !m_pending.Contains(c)) m_pending.Add(c);
        }
        // Runs backwards because Release takes the joint out of this list. It comes before the
        // body is removed, while the constraints can still be taken off it.
        for (int i = m_joints.Count - 1; i >= 0; i--)
        {
            if (m_joints[i].Involves(rb)) m_joints[i].Release();
        }
        m_bodies.Remove(rb);
        Jitter.Remove(rb.Body);
    }

    internal void Add(Collider c)
    {
        if (c.World == this) return;
        c.World = this;
        // Zero means no id yet. The id survives Refresh, so a collider resized while touching
        // something continues its pair instead of starting a new one.
        if (c.Id == 0) c.Id = m_nextColliderId++;
        m_colliders.Add(c);
        m_pending.Add(c);
    }

    internal void Remove(Collider c)
    {
        if (c.World != this) return;
        Detach(c);
        m_pending.Remove(c);
        m_colliders.Remove(c);
        // A null World stops further contact calls to this collider and ends its trigger overlaps
        // at the next collection.
        c.World = null;
    }

    internal void Add(FixedJoint joint) => m_joints.Add(joint);

    internal void Remove(FixedJoint joint) => m_joints.Remove(joint);

    internal Collider? ColliderOf(IDynamicTreeProxy? proxy) =>
        proxy is RigidBodyShape s && m_shapeOwners.TryGetValue(s.ShapeId, out var c) ? c : null;

    /// <summary>Gives every waiting collider its shapes, on its rigidbody or on a static body of its own.</summary>
    internal void FlushPending()
    {
        for (int i = 0; i < m_pending.Count; i++) Attach(m_pending[i]);
        m_pending.Clear();
    }

    private void Attach(Collider c)
    {
        var rb = FindBody(c);
        m_scratchShapes.Clear();
        var material = c.Material ?? DefaultMaterial;
        RigidBody body;
        if (rb is not null)
        {
            var pose = RelativePose(c.Transform, rb.Transform);
            // Set before BuildShapes, because MeshCollider checks it and adds nothing when a
            // rigidbody owns it.
            c.AttachedRigidbody = rb;
            c.BuildShapes(m_scratchShapes, pose, c.Transform.LossyScale);
            body = rb.Body!;
            // A collider without shapes stays registered but leaves the queue; a later Refresh
            // queues it again.
            if (m_scratchShapes.Count == 0) return;
            body.AddShapes(m_scratchShapes, MassInertiaUpdateMode.Preserve);
            rb.UpdateMass();
        }
        else
        {
            c.AttachedRigidbody = null;
            c.BuildShapes(m_scratchShapes, Matrix4x4.Identity, c.Transform.LossyScale);
            if (m_scratchShapes.Count == 0) return;
            body = Jitter.CreateRigidBody();
            // The tag is the collider rather than a Rigidbody, which is how contact collection
            // tells static bodies from moving ones.
            body.Tag = c;
            body.Position = c.Transform.Position;
            body.Orientation = c.Transform.Rotation;
            body.AddShapes(m_scratchShapes, MassInertiaUpdateMode.Preserve);
            body.MotionType = MotionType.Static;
            c.StaticBody = body;
            c.StaticTransformVersion = c.Transform.Version;
        }
        // Equal counts mean these are the body's first shapes, so their friction replaces the
        // body's initial value. Later colliders can only raise it: 0.6, then 0.9, then 0.3 leaves
        // 0.9.
        body.Friction = body.Shapes.Count == m_scratchShapes.Count ? material.Friction : MathF.Max(body.Friction, material.Friction);
        body.Restitution = Math.Clamp(material.Bounciness, 0f, 1f);
        foreach (var s in m_scratchShapes)
        {
            c.Shapes.Add(s);
            m_shapeOwners[s.ShapeId] = c;
        }
        m_scratchShapes.Clear();
    }

    /// <summary>
    /// Undoes Attach but keeps the collider registered, so it can be queued again. It does nothing
    /// harmful to a collider that was never attached, since its shape list is empty and it has no
    /// body.
    /// </summary>
    private void Detach(Collider c)
    {
        foreach (var s in c.Shapes) m_shapeOwners.Remove(s.ShapeId);
        if (c.StaticBody is not null)
        {
            Jitter.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        else if (c.AttachedRigidbody?.Body is { } body && c.Shapes.Count > 0)
        {
            body.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            c.AttachedRigidbody.UpdateMass();
        }
        c.Shapes.Clear();
        c.AttachedRigidbody = null;
    }

    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            // A rigidbody without a solver body is passed over, and the search goes on to the
            // parents.
            if (rb is not null && rb.Body is not null) return rb;
        }
        return null;
    }

    /// <summary>
    /// Pose of the child in the body's frame, without scale, which BuildShapes gets separately. For
    /// a body at (10, 0, 0) turned 90 degrees right, a child at (12, 0, 0) gets the offset (0, 0,
    /// 2), straight ahead.
    /// </summary>
    private static Matrix4x4 RelativePose(Transform child, Transform body)
    {
        var rotation = Quaternion.Normalize(Quaternion.Inverse(body.Rotation) * child.Rotation);
        var offset = Vector3.Transform(child.Position - body.Position, Quaternion.Inverse(body.Rotation));
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.Translation = offset;
        return m;
    }

    private void PushTransforms()
    {
        for (int i = 0; i < m_bodies.Count; i++)
        {
            var rb = m_bodies[i];
            var t = rb.Transform;
            // A version that differs from the one stored at the last sync means something else
            // moved the transform since, and then the body follows it.
            if (rb.TransformVersion == t.Version || rb.Body is null) continue;
            rb.Body.Position = t.Position;
            rb.Body.Orientation = t.Rotation;
            // A sleeping body must wake after being moved, or it would hang at its new place.
            rb.Body.SetActivationState(true);
            rb.TransformVersion = t.Version;
        }
        for (int i = 0; i < m_colliders.Count; i++)
        {
            var c = m_colliders[i];
            if (c.StaticBody is null || c.StaticTransformVersion == c.Transform.Version) continue;
            c.StaticBody.Position = c.Transform.Position;
            c.StaticBody.Orientation = c.Transform.Rotation;
            c.StaticTransformVersion = c.Transform.Version;
        }
    }

    private void PullTransforms()
    {
        for (int i = 0; i < m_bodies.Count; i++)
        {
            var rb = m_bodies[i];
            var body = rb.Body;
            if (body is null || !body.IsActive) continue;
            rb.Transform.SetPositionAndRotation(body.Position, body.Orientation);
            // Recording the version after the write keeps the next push from taking the solver's
            // own motion for a move by the game.
            rb.TransformVersion = rb.Transform.Version;
        }
    }

    private void OnPreSubStep(TimeStep ts)
    {
        float h = ts.SubstepDt;
        for (int i = 0; i < m_bodies.Count; i++)
        {
            if (m_bodies[i].HasForces) m_bodies[i].ApplyForces(h);
        }
        PreSubStep?.Invoke(h);
    }

    private void CheckJoints(float dt)
    {
        // The joint's impulse belongs to one substep, so that length turns it into a force: with
        // dt 0.02 and two substeps, an impulse of 5 over 0.01 s is 500 N.
        float h = dt / Jitter.SubstepCount;
        for (int i = m_joints.Count - 1; i >= 0; i--)
        {
            // A break handler may release other joints too, so the list can shrink by more than
            // one between rounds.
            if (i < m_joints.Count) m_joints[i].CheckBreak(h);
        }
    }

    private sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = world.ColliderOf(proxyA);
            var b = world.ColliderOf(proxyB);
            if (a is null || b is null) return true;
            // Two triggers are dropped here, so they do not report each other.
            if (a.IsTrigger && b.IsTrigger) return false;
            return world.m_engine.Layers.Collide(a.GameObject.Layer, b.GameObject.Layer);
        }
    }

    /// <summary>
    /// Diverts pairs with a trigger into overlap records during the solve; returning false drops
    /// the contact, so nothing is pushed.
    /// </summary>
    private sealed class TriggerFilter(PhysicsWorld world, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var a = world.ColliderOf(shapeA);
            var b = world.ColliderOf(shapeB);
            if (a is not null && b is not null && (a.IsTrigger || b.IsTrigger))
            {
                if (a.IsTrigger) world.SeeTrigger(a, b);
                if (b.IsTrigger) world.SeeTrigger(b, a);
                return false;
            }
            // Without an inner filter the contact is accepted.
            return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        }
    }
}
