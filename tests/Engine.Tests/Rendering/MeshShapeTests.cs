/*
 * Checks the geometry of generated and merged meshes by comparing triangle winding with a
 * direction known to point outwards. One theory runs over the basic shapes, and a separate test
 * merges two boxes, one of them mirrored. Both take the cross product of two triangle edges as the
 * face direction and require a positive dot product with the outward one.
 */
using System.Numerics;

namespace Lanecraft.Engine.Tests.Rendering;

public class MeshShapeTests
{
    public static TheoryData<string> Shapes => ["box", "sphere", "cylinder", "cone", "plane"];

    /// <summary>
    /// Any name not listed falls through to the plane, so a new shape needs its own arm here as
    /// well as an entry in Shapes.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshFactory.Box(new Vector3(2f, 1f, 3f)),
        "sphere" => MeshFactory.Sphere(1.5f),
        "cylinder" => MeshFactory.Cylinder(0.5f, 2f),
        "cone" => MeshFactory.Cylinder(0.5f, 2f, topRadius: 0f),
        _ => MeshFactory.Plane(4f, 4f, 3, 3),
    };

    /// <summary>The renderer culls by winding, so a triangle facing inwards would vanish from the outside.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryTriangleFacesOutwardsAndAgreesWithItsNormals(string shape)
    {
        var mesh = Make(shape);
        var centre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        for (int i = 0; i < mesh.IndexCount; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue; // the sphere's poles
            // The centre of a flat plane lies in the plane itself, which would make the dot
            // product zero, so up is used instead. The other shapes are convex, so centre to
            // triangle middle points outwards.
            var toward = shape == "plane" ? Vector3.UnitY : (a + b + c) / 3f - centre;
            Assert.True(Vector3.Dot(face, toward) > 0f, $"triangle {i / 3} of the {shape} faces inwards");
            var normal = mesh.Normals[mesh.Indices[i]];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"triangle {i / 3} of the {shape} disagrees with its normal");
        }
    }

    [Fact]
    public void MergingBakesPlacementColourAndKeepsMirroredPartsFacingOut()
    {
        var builder = new MeshBuilder();
        var box = MeshFactory.Box(Vector3.One);
        builder.Add(box, Matrix4x4.CreateTranslation(10f, 0f, 0f), Color.Red);
        // Scale comes first in the product, so the box is mirrored about its own centre and then
        // moved to x from -10.5 to -9.5. Mirroring reverses the winding, which the merge has to
        // undo.
        builder.Add(box, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(-10f, 0f, 0f), Color.Blue);

        var merged = builder.ToMesh();

        Assert.Equal(48, merged.VertexCount);
        Assert.Equal(new Vector3(-10.5f, -0.5f, -0.5f), merged.BoundsMin);
        Assert.Equal(new Vector3(10.5f, 0.5f, 0.5f), merged.BoundsMax);
        Assert.Equal(Color.Red, merged.Colors[0]);
        // Each box has 24 vertices, so index 24 is the first vertex of the second box.
        Assert.Equal(Color.Blue, merged.Colors[24]);
        for (int i = 0; i < merged.IndexCount; i += 3)
        {
            var a = merged.Vertices[merged.Indices[i]];
            var face = Vector3.Cross(merged.Vertices[merged.Indices[i + 1]] - a, merged.Vertices[merged.Indices[i + 2]] - a);
            var centre = new Vector3(a.X > 0 ? 10f : -10f, 0f, 0f);
            Assert.True(Vector3.Dot(face, a - centre) > 0f);
        }
    }
}
