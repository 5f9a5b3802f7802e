using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Lanecraft.Engine;

/// <summary>The convex hull of a point set (a car body, a crate). Keep it under a few hundred points.</summary>
public sealed class ConvexCollider : Collider
{
    private Vector3[] m_points = [];

    public Vector3[] Points
    {
        get => m_points;
        set
        {
            m_points = value ?? [];
            Refresh();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, Matrix4x4 pose, Vector3 scale)
    {
        if (m_points.Length < 4) return;
        var scaled = new JVector[m_points.Length];
        for (int i = 0; i < m_points.Length; i++) scaled[i] = (m_points[i] + Center) * scale;
        shapes.Add(Place(new PointCloudShape(scaled), pose, Vector3.Zero));
    }
}
