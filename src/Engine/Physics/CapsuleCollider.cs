/*
 * Gives an object an upright capsule, rebuilt through the world on each change of radius or
 * height.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Lanecraft.Engine;

/// <summary>A capsule along the object's Y axis; <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float m_radius = 0.5f;
    private float m_height = 2f;

    public float Radius
    {
        get => m_radius;
        set
        {
            m_radius = value;
            Refresh();
        }
    }

    public float Height
    {
        get => m_height;
        set
        {
            m_height = value;
            Refresh();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, Matrix4x4 pose, Vector3 scale)
    {
        // A capsule's cross-section is round, so the larger of the X and Z scales sets it.
        float r = MathF.Max(m_radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), 1e-3f);
        // This is the straight part between the caps: 2 - 2 * 0.5 = 1 by default, and 0, a sphere,
        // when the height is under two radii.
        float length = MathF.Max(m_height * MathF.Abs(scale.Y) - 2f * r, 0f);
        shapes.Add(Place(new CapsuleShape(r, length), pose, Center));
    }
}
