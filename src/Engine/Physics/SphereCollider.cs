/*
 * Adds one sphere, sized by radius and scale, to a list of shapes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Lanecraft.Engine;

public sealed class SphereCollider : Collider
{
    private float m_radius = 0.5f;

    public float Radius
    {
        get => m_radius;
        set
        {
            // Stored unclamped; BuildShapes raises a scaled radius below 1e-3.
            m_radius = value;
            Refresh();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, Matrix4x4 pose, Vector3 scale)
    {
        // The largest absolute axis scale wins: radius 0.5 at (1, -3, 2) gives 1.5.
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        shapes.Add(Place(new SphereShape(MathF.Max(m_radius * s, 1e-3f)), pose, Center));
    }
}
