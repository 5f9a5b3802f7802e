using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Lanecraft.Engine;

/// <summary>
/// A static triangle mesh (roads, terrain, buildings). Front faces are counter-clockwise seen from outside:
/// rays and contacts only see front faces. Only static: on an object with a rigidbody it is ignored.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? m_mesh;

    public Mesh? Mesh
    {
        get => m_mesh;
        set
        {
            m_mesh = value;
            Refresh();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, Matrix4x4 pose, Vector3 scale)
    {
        if (m_mesh is null || m_mesh.IndexCount < 3 || AttachedRigidbody is not null) return;
        var vertices = new JVector[m_mesh.VertexCount];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = Vector3.Transform((m_mesh.Vertices[i] + Center) * scale, pose);
        var mesh = new TriangleMesh(vertices, m_mesh.Indices.AsSpan(0, m_mesh.IndexCount - m_mesh.IndexCount % 3), true);
        foreach (var triangle in TriangleShape.CreateAllShapes(mesh)) shapes.Add(triangle);
    }
}
