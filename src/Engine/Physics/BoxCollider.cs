/*
 * Gives an object a box to collide with: a new size re-registers the collider, and its shape is
 * built when the world next flushes waiting colliders.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Lanecraft.Engine;

public sealed class BoxCollider : Collider
{
    private Vector3 m_size = Vector3.One;

    /// <summary>Full edge lengths in the object's frame.</summary>
    public Vector3 Size
    {
        get => m_size;
        set
        {
            m_size = value;
            Refresh();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, Matrix4x4 pose, Vector3 scale)
    {
        // Abs and the 1e-3 floor turn a mirrored or flattened scale into positive edge lengths.
        var s = Vector3.Abs(m_size * scale);
        shapes.Add(Place(new BoxShape(MathF.Max(s.X, 1e-3f), MathF.Max(s.Y, 1e-3f), MathF.Max(s.Z, 1e-3f)), pose, Center));
    }
}
