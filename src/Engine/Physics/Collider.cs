using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Lanecraft.Engine;

/// <summary>
/// The shape of an object for contacts, triggers and raycasts. A collider belongs to the nearest
/// <see cref="Rigidbody"/> on its object or a parent; without one it is part of the static world.
/// </summary>
public abstract class Collider : Component
{
    private bool m_isTrigger;

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => m_isTrigger;
        set
        {
            if (m_isTrigger == value) return;
            m_isTrigger = value;
            Refresh();
        }
    }

    /// <summary>Friction and bounce; null uses the world's default material.</summary>
    public PhysicMaterial? Material { get; set; }

    /// <summary>Offset of the shape in the object's own frame.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The body the shape is part of, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    internal PhysicsWorld? World { get; set; }

    internal int Id { get; set; }

    internal List<RigidBodyShape> Shapes { get; } = new();

    /// <summary>The static body that carries the shape when no rigidbody does.</summary>
    internal Jitter2.Dynamics.RigidBody? StaticBody { get; set; }

    internal int StaticTransformVersion { get; set; } = -1;

    /// <summary>Adds the collision shapes in the frame given by <paramref name="pose"/> (object frame to body frame).</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> shapes, Matrix4x4 pose, Vector3 scale);

    protected internal override void OnEnable() => Engine.Physics.Add(this);

    protected internal override void OnDisable() => Engine.Physics.Remove(this);

    /// <summary>Rebuilds the shape after a change of size or flags.</summary>
    protected void Refresh()
    {
        if (World is null) return;
        var world = World;
        world.Remove(this);
        world.Add(this);
    }

    /// <summary>Wraps a shape built around its own origin into the body frame.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Matrix4x4 pose, Vector3 localCenter)
    {
        var position = Vector3.Transform(localCenter, pose);
        var rotation = new Jitter2.LinearMath.JMatrix(
            pose.M11, pose.M21, pose.M31,
            pose.M12, pose.M22, pose.M32,
            pose.M13, pose.M23, pose.M33);
        bool identity = Matrix4x4.Decompose(pose, out _, out var q, out _) && q == Quaternion.Identity;
        if (identity && position == Vector3.Zero) return shape;
        return identity ? new TransformedShape(shape, position) : new TransformedShape(shape, position, rotation);
    }
}
