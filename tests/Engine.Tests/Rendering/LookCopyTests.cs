/*
 * Builds a small car out of game objects and checks what LookCopy.Make carries over from it. The
 * car root holds physics, a shadow and a layer, while its children hold renderers or are switched
 * off, so one call covers what is kept and what is dropped. The dictionary passed in receives the
 * source-to-copy material pairs, which the later checks use to prove the copy's colours are
 * independent.
 */
using System.Numerics;
using Lanecraft.TestKit;

namespace Lanecraft.Engine.Tests.Rendering;

public class LookCopyTests : EngineTest
{
    [Fact]
    public void A_look_copy_has_the_meshes_and_own_materials_of_the_source_and_none_of_its_behaviour()
    {
        var car = Create("Car");
        car.Layer = 8;
        // A position away from the origin and a quarter turn ensure that a copy left at the
        // defaults would fail the position checks.
        car.Transform.SetPositionAndRotation(new Vector3(3f, 1f, 5f), Rotations.Euler(0f, 90f, 0f));
        car.AddComponent<Rigidbody>();
        car.AddComponent<BoxCollider>();
        car.AddComponent<BlobShadow>().Width = 1.7f;
        var paint = new Material("Lit", new Color(0.8f, 0.1f, 0.1f));
        var mesh = MeshFactory.Box(Vector3.One);
        var body = Create("Body");
        body.Transform.SetParent(car.Transform, false);
        body.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        body.AddComponent<MeshRenderer>().Mesh = mesh;
        body.GetComponent<MeshRenderer>()!.Material = paint;
        var door = Create("Door");
        door.Transform.SetParent(car.Transform, false);
        // The door has a material but no mesh, yet its renderer is still expected among the two
        // found in the copy.
        door.AddComponent<MeshRenderer>().Material = paint;
        var siren = Create("Siren");
        siren.Transform.SetParent(car.Transform, false);
        siren.SetActive(false);

        var materials = new Dictionary<Material, Material>();
        var copy = LookCopy.Make(car, null, materials);

        Assert.Equal(car.Transform.Position, copy.Transform.Position);
        Assert.Equal(0, copy.Layer);
        Assert.Null(copy.GetComponent<Rigidbody>());
        Assert.Null(copy.GetComponent<Collider>());
        Assert.Equal(1.7f, copy.GetComponent<BlobShadow>()!.Width);
        var parts = new List<MeshRenderer>();
        copy.GetComponentsInChildren(parts);
        Assert.Equal(2, parts.Count);
        Assert.Same(mesh, parts[0].Mesh);
        Assert.Equal(body.Transform.Position, parts[0].Transform.Position);
        // One copy per material, shared where the source shares it; changing it leaves the source alone.
        var copied = Assert.Single(materials).Value;
        Assert.NotSame(paint, copied);
        Assert.Same(copied, parts[1].Material);
        copied.Color = Color.White;
        Assert.Equal(new Color(0.8f, 0.1f, 0.1f), paint.Color);
        // The siren was parented third, so index 2 holds only if child order survives and inactive
        // children are copied too.
        Assert.False(copy.Transform.GetChild(2).GameObject.ActiveSelf);
    }
}
