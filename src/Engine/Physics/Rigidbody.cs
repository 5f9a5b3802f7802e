using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Lanecraft.Engine;

/// <summary>
/// A moving body. Its centre of mass is the object's origin; colliders on the object and its children give it
/// its shape. The transform follows the body after each physics step, and a transform moved by hand moves the
/// body (a teleport that drops its cached contacts).
/// </summary>
public sealed class Rigidbody : Component
{
    private float m_mass = 1f;
    private Vector3? m_inertia;
    private bool m_isKinematic;
    private bool m_useGravity = true;
    private bool m_enableCcd;
    private Vector2 m_damping = new(0f, 0.002f);
    private Vector3 m_force;
    private Vector3 m_torque;

    internal RigidBody? Body { get; private set; }

    internal PhysicsWorld? World { get; private set; }

    internal int TransformVersion { get; set; } = -1;

    /// <summary>Velocities before the step's solve: contacts report the speed of the impact, not what is left after it.</summary>
    internal Vector3 PreStepVelocity { get; set; }

    internal Vector3 PreStepAngularVelocity { get; set; }

    internal bool HasForces => m_force != Vector3.Zero || m_torque != Vector3.Zero;

    public float Mass
    {
        get => m_mass;
        set
        {
            m_mass = MathF.Max(value, 1e-4f);
            UpdateMass();
        }
    }

    /// <summary>Principal moments about the body's X (pitch), Y (yaw) and Z (roll) axes; null takes them from the shapes.</summary>
    public Vector3? InertiaTensor
    {
        get => m_inertia;
        set
        {
            m_inertia = value;
            UpdateMass();
        }
    }

    /// <summary>A kinematic body moves only as told and pushes dynamic bodies without being pushed.</summary>
    public bool IsKinematic
    {
        get => m_isKinematic;
        set
        {
            m_isKinematic = value;
            if (Body is null) return;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (!value) UpdateMass();
            Body.SetActivationState(true);
        }
    }

    public bool UseGravity
    {
        get => m_useGravity;
        set
        {
            m_useGravity = value;
            if (Body is not null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>Continuous collision: fast bodies do not sink into walls.</summary>
    public bool EnableCcd
    {
        get => m_enableCcd;
        set
        {
            m_enableCcd = value;
            if (Body is not null) Body.EnableCcd = value;
        }
    }

    /// <summary>Fraction of linear and angular speed taken away every step (0 = none).</summary>
    public Vector2 Damping
    {
        get => m_damping;
        set
        {
            m_damping = value;
            if (Body is not null) Body.Damping = (value.X, value.Y);
        }
    }

    public Vector3 Position => Body is null ? Transform.Position : (Vector3)Body.Position;

    public Quaternion Rotation => Body is null ? Transform.Rotation : (Quaternion)Body.Orientation;

    public Vector3 Velocity
    {
        get => Body is null ? Vector3.Zero : (Vector3)Body.Velocity;
        set
        {
            if (Body is null) return;
            Body.Velocity = value;
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? Vector3.Zero : (Vector3)Body.AngularVelocity;
        set
        {
            if (Body is null) return;
            Body.AngularVelocity = value;
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    public void Sleep()
    {
        if (Body?.Island is { } island && World is not null) World.Jitter.ForceSleepIsland(island);
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body is null) return Vector3.Zero;
        return (Vector3)Body.Velocity + Vector3.Cross(Body.AngularVelocity, worldPoint - (Vector3)Body.Position);
    }

    /// <summary>A force in newtons, spread over the coming step (it acts from this step on, without a step of lag).</summary>
    public void AddForce(Vector3 force) => m_force += force;

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        m_force += force;
        m_torque += Vector3.Cross(worldPoint - Position, force);
    }

    public void AddTorque(Vector3 torque) => m_torque += torque;

    /// <summary>Changes the velocity at once (newton seconds at the centre of mass).</summary>
    public void ApplyImpulse(Vector3 impulse)
    {
        if (Body is null || m_isKinematic) return;
        JVector j = impulse;
        Body.ApplyImpulse(j);
    }

    public void ApplyImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (Body is null || m_isKinematic) return;
        JVector j = impulse, p = worldPoint;
        Body.ApplyImpulse(j, p);
    }

    /// <summary>Moves the body at once (and its object), dropping its cached contacts.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        if (Body is null) return;
        Body.Position = position;
        Body.Orientation = rotation;
        TransformVersion = Transform.Version;
    }

    protected internal override void OnEnable()
    {
        World = Engine.Physics;
        Body = World.Add(this);
        Body.Position = Transform.Position;
        Body.Orientation = Transform.Rotation;
        Body.Damping = (m_damping.X, m_damping.Y);
        Body.AffectedByGravity = m_useGravity;
        Body.EnableCcd = m_enableCcd;
        Body.MotionType = m_isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        TransformVersion = Transform.Version;
        UpdateMass();
    }

    protected internal override void OnDisable()
    {
        World?.Remove(this);
        Body = null;
        World = null;
    }

    internal void UpdateMass()
    {
        if (Body is null || Body.MotionType != MotionType.Dynamic) return;
        if (m_inertia is { } i)
        {
            var tensor = new JSymmetricMatrix(MathF.Max(i.X, 1e-4f), 0, 0, MathF.Max(i.Y, 1e-4f), 0, MathF.Max(i.Z, 1e-4f));
            Body.SetMassInertia(in tensor, m_mass, false);
        }
        else if (Body.Shapes.Count > 0)
        {
            Body.SetMassInertia(m_mass);
        }
        else
        {
            float k = 0.4f * m_mass * 0.25f;
            var tensor = new JSymmetricMatrix(k, 0, 0, k, 0, k);
            Body.SetMassInertia(in tensor, m_mass, false);
        }
    }

    /// <summary>Turns the forces of this step into impulses over one substep.</summary>
    internal void ApplyForces(float h)
    {
        if (Body is null || m_isKinematic) return;
        if (m_force != Vector3.Zero)
        {
            JVector j = m_force * h;
            Body.ApplyImpulse(j);
        }
        if (m_torque != Vector3.Zero)
        {
            // Angular impulse L = τ·h: Δω = I⁻¹·L, written as the velocity change it gives.
            var inv = Body.InverseInertia;
            JVector l = m_torque * h;
            var world = Body.Orientation;
            var local = JVector.ConjugatedTransform(l, world);
            var dwLocal = JVector.Transform(local, inv);
            var dw = JVector.Transform(dwLocal, world);
            Body.AngularVelocity += dw;
        }
    }

    internal void ClearForces()
    {
        m_force = Vector3.Zero;
        m_torque = Vector3.Zero;
    }
}
