/*
 * Build places all the props under the root it is given, in that root's local space, where x runs
 * across the street and z along it. AddCar and AddLamp each assemble one compound object; the
 * remaining shapes are made directly through Shape. Nothing here keeps a reference afterwards:
 * whatever moves later does so through the components added to the objects.
 */
using System.Numerics;
using Lanecraft.Content.Cars;
using Lanecraft.Engine;
using Lanecraft.Platform.Vehicles;
using static Lanecraft.Content.ShowcaseMaterials;

namespace Lanecraft.Content;

/// <summary>Two parked cars of the line-up, each with its shadow and name label, street lamps, a glass shelter and a few plain shapes.</summary>
internal static class ShowcaseProps
{
    public static void Build(GameEngine engine, Transform root)
    {
        AddCar(engine, root, new Vector3(2.2f, 0f, 4f), "Hatch_1", new Color(0.85f, 0.16f, 0.12f), "Learner");
        AddCar(engine, root, new Vector3(-2.2f, 0f, 18f), "Sport_1", new Color(0.15f, 0.38f, 0.8f), "Rival");
        // The two sides are staggered: one row stands at z -2, 12 and so on to 68, the other 7
        // further along, from 5 to 75.
        for (int i = 0; i < 6; i++)
        {
            float z = -2f + i * 14f;
            AddLamp(engine, root, new Vector3(5.2f, 0f, z));
            AddLamp(engine, root, new Vector3(-5.2f, 0f, z + 7f));
        }
        var glass = new Material("Transparent", new Color(0.55f, 0.8f, 0.95f, 0.35f)) { Name = "Glass" };
        var shelter = Shape(engine, root, "Shelter glass", MeshFactory.Box(new Vector3(0.1f, 2.2f, 3.2f)), glass, new Vector3(-6.6f, 1.25f, 6f));
        shelter.AddComponent<BlobShadow>().Width = 1.2f;
        Shape(engine, root, "Shelter roof", MeshFactory.Box(new Vector3(1.6f, 0.12f, 3.4f)), Lit(0.35f, 0.36f, 0.4f), new Vector3(-6.1f, 2.4f, 6f));
        var ball = Shape(engine, root, "Ball", MeshFactory.Sphere(0.7f, 14, 20), Lit(0.95f, 0.75f, 0.15f), new Vector3(6.3f, 0.85f, 9f));
        var shadow = ball.AddComponent<BlobShadow>();
        shadow.Width = shadow.Length = 1.8f;
        // The ball's centre is at 0.85 and its radius is 0.7, so this offset lands at 0.15, just
        // above the pavement's top at 0.14.
        shadow.GroundOffset = -0.7f;
        Shape(engine, root, "Cone", MeshFactory.Cylinder(0.35f, 0.8f, 16, 0f), Lit(1f, 0.45f, 0.1f), new Vector3(3.8f, 0.4f, 11f));
        Shape(engine, root, "Cone", MeshFactory.Cylinder(0.35f, 0.8f, 16, 0f), Lit(1f, 0.45f, 0.1f), new Vector3(3.8f, 0.4f, 13f));
    }

    private static void AddCar(GameEngine engine, Transform root, Vector3 position, string carName, Color paint, string driver)
    {
        var car = new GameObject(engine, "Car " + driver);
        car.Transform.SetParent(root, worldPositionStays: false);
        car.Transform.LocalPosition = position;
        var t = car.Transform;
        // The name has to be in the catalogue: the ! checks nothing at run time, so a null result
        // would go straight into the model.
        var model = new CarStillModel(CarCatalogue.Find(carName)!);
        // Lit makes a new material on each call, so the gloss set next stays on this car's body.
        var body = Lit(paint.R, paint.G, paint.B);
        body.SetFloat("_Glossiness", 0.85f);
        Shape(engine, t, "Body", model.Body, body, Vector3.Zero);
        Shape(engine, t, "Details", model.Rest, Lit(1f, 1f, 1f), Vector3.Zero);
        foreach (float x in new[] { -0.86f, 0.86f })
        {
            // The marks are children of the car, so each strip's local -z runs back from a point
            // 1.3 behind the car's origin.
            var skid = new GameObject(engine, "Skid");
            skid.Transform.SetParent(t, worldPositionStays: false);
            skid.Transform.LocalPosition = new Vector3(x, 0f, -1.3f);
            skid.AddComponent<ShowcaseSkid>();
        }
        var hum = car.AddComponent<AudioSource>();
        hum.Generator = new EngineNoteGenerator { Rpm = 900f, Load = 0.2f };
        hum.SpatialBlend = 1f;
        hum.Loop = true;
        var shadow = car.AddComponent<BlobShadow>();
        shadow.Width = 2.3f;
        shadow.Length = 4.8f;

        var label = new GameObject(engine, "Name label");
        label.Transform.SetParent(t, worldPositionStays: false);
        label.Transform.LocalPosition = new Vector3(0f, 3.1f, 0f);
        var text = label.AddComponent<TextMesh>();
        text.Text = driver;
        text.CharacterSize = 0.45f;
        text.FaceCamera = true;
        text.Anchor = TextAnchor.LowerCenter;
        var line = label.AddComponent<LineRenderer>();
        // The points are relative to the label at height 3.1, so the line hangs from 3.05 down to
        // 1.8 above the car's origin.
        line.UseWorldSpace = false;
        line.SetPositions([new Vector3(0f, -0.05f, 0f), new Vector3(0f, -1.3f, 0f)]);
        line.StartWidth = 0.05f;
        line.EndWidth = 0.02f;
        line.EndColor = Color.White.WithAlpha(0.2f);
    }

    private static void AddLamp(GameEngine engine, Transform root, Vector3 position)
    {
        // The post is 5 tall and centred on its object, so raising it by 2.5 stands its foot on
        // the given position. The lamp is placed from that centre too: 2.6 up is 5.1, where its
        // 0.28 radius overlaps the post's top.
        var pole = Shape(engine, root, "Lamp post", MeshFactory.Cylinder(0.08f, 5f, 8), Lit(0.25f, 0.27f, 0.3f), position + new Vector3(0f, 2.5f, 0f));
        Shape(engine, pole.Transform, "Lamp", MeshFactory.Sphere(0.28f, 8, 10), Glowing(new Color(1f, 0.85f, 0.55f), 0.8f), new Vector3(0f, 2.6f, 0f));
    }
}
