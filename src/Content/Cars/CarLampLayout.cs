/*
 * Places a car's lamps by measuring the nose and tail of its CarGeometry, and turns them into
 * either working lamps or plain lens shapes. Both Build and Lenses go through Lay, so a driven car
 * and a parked one have their lamps in the same places. Lay works out sizes and positions and
 * calls Lamp for each group, which adds boxes to a mesh and, for a working car, creates the object
 * and its material. Build then uses the two heights Lay returns to position the head beam and the
 * rear glow.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Content.Cars;

/// <summary>
/// The car's lamps, each group its own object and material listed on <see cref="VehicleLamps"/>: head lamps and
/// indicators on the nose; tail, brake, reverse lamps and indicators on the tail (upright at the rear corners
/// of trucks and vans). A lens shows its own glass colour by day and glows when its lamp is lit.
/// </summary>
internal static class CarLampLayout
{
    private static readonly Color HeadLight = new(1f, 0.97f, 0.88f);
    private static readonly Color TailLight = new(0.85f, 0.04f, 0.04f);
    private static readonly Color BrakeLight = new(1f, 0.06f, 0.05f);
    private static readonly Color ReverseLight = new(0.95f, 0.95f, 0.95f);
    private static readonly Color IndicatorLight = new(1f, 0.55f, 0.05f);

    public static void Build(GameObject root, CarGeometry g)
    {
        var lamps = root.AddComponent<VehicleLamps>();
        var (headY, rearGlowY) = Lay(g, root, lamps, null);
        // The beam drops 0.07 m for each metre forward, about 4 degrees, so from a lamp 0.7 m up
        // its axis meets level road 10 m ahead.
        lamps.HeadBeam = Beam(root, "HeadBeam", new Vector3(0f, headY, g.Front + 0.05f), Rotations.LookRotation(Vector3.Normalize(new Vector3(0f, -0.07f, 1f))), LightType.Spot);
        lamps.RearGlow = Beam(root, "RearGlow", new Vector3(0f, rearGlowY, g.Rear - 0.35f), Quaternion.Identity, LightType.Point);
    }

    /// <summary>The unlit lenses of every lamp, each in its glass colour, into one builder (a parked car's lamps).</summary>
    public static void Lenses(CarGeometry g, LowPolyMeshBuilder into) => Lay(g, null, null, into);

    /// <summary>Lays the lamps out as lit lamp objects on the car, or as lenses into a builder; gives the heights of the head beam and the rear glow.</summary>
    private static (float HeadY, float RearGlowY) Lay(CarGeometry g, GameObject? root, VehicleLamps? lamps, LowPolyMeshBuilder? lenses)
    {
        // Sizes below are fractions of the nose's flat end, with caps in metres, so lamps shrink
        // on a low or narrow nose but stop growing on a big one.
        float front = g.Front, fh = CarModelMeshes.EndHeight(g, true), fHalf = g.Half(front), fBottom = g.Bottom(front);
        // The width cap of 0.38 m takes over once the half width passes about 0.79 m, and the
        // height cap of 0.13 m once the end is taller than about 0.43 m.
        var head = new Vector3(MathF.Min(0.38f, fHalf * 0.48f), MathF.Min(0.13f, fh * 0.3f), 0.05f);
        // With the width at most 0.48 of the half width, a lamp centred at 0.64 starts no nearer
        // the middle than 0.40, which keeps it clear of the grille CarModelMeshes draws out to
        // 0.37.
        float headX = fHalf * 0.64f, headY = fBottom + fh * (g.Profile.ChunkyBumpers ? 0.74f : 0.7f);
        Lamp(root, lenses, lamps?.HeadLamps, "HeadLamps", new Color(0.78f, 0.8f, 0.82f), HeadLight, head, Mirrored(headX, headY, front));
        var frontIndicator = new Vector3(0.1f, 0.045f, 0.05f);
        // Tucked under the head lamp's outer end: its outer edge lies 1 cm inside the lamp's, and
        // 12.5 mm separates the two vertically.
        var frontIndicators = (headX + head.X / 2f - 0.06f, headY - head.Y / 2f - 0.035f, front);

        float rear = g.Rear - 0.001f, rHalf = g.Half(g.Rear);
        var rearIndicator = new Vector3(0.11f, 0.05f, 0.05f);
        (float X, float Y, float Z) rearIndicators;
        if (g.Profile.UprightTailLamps)
        {
            // On a pickup the body's top at the tail is the bed floor, so the column hangs from
            // the waist instead, on the bed's side walls.
            float x = rHalf - 0.085f, top = (g.Profile.BedTo > 0f ? g.Belt : g.Top(g.Rear)) - 0.03f;
            var column = new Vector3(0.13f, 0f, 0.05f);
            // The column is stacked downwards from top: brake 0 to 0.10 m, tail 0.105 to 0.275,
            // reverse 0.285 to 0.355, indicator 0.365 to 0.425. Changing one height means moving
            // the centres below it.
            Lamp(root, lenses, lamps?.BrakeLamps, "BrakeLamps", new Color(0.5f, 0.03f, 0.03f), BrakeLight, column with { Y = 0.1f }, Mirrored(x, top - 0.05f, rear));
            Lamp(root, lenses, lamps?.TailLamps, "TailLamps", new Color(0.42f, 0.03f, 0.03f), TailLight, column with { Y = 0.17f }, Mirrored(x, top - 0.19f, rear));
            Lamp(root, lenses, lamps?.ReverseLamps, "ReverseLamps", new Color(0.75f, 0.75f, 0.75f), ReverseLight, column with { Y = 0.07f }, Mirrored(x, top - 0.32f, rear));
            rearIndicators = (x, top - 0.395f, rear);
            rearIndicator = column with { Y = 0.06f };
        }
        else
        {
            float rh = CarModelMeshes.EndHeight(g, false), bottom = g.Bottom(g.Rear);
            var tail = new Vector3(MathF.Min(0.34f, rHalf * 0.4f), MathF.Min(0.12f, rh * 0.26f), 0.05f);
            // innerX leaves 5 mm between the tail lamp's inner edge and the 0.16 m wide brake lamp
            // beside it.
            float tailX = rHalf * 0.68f, tailY = bottom + rh * 0.78f, innerX = tailX - tail.X / 2f - 0.085f;
            Lamp(root, lenses, lamps?.TailLamps, "TailLamps", new Color(0.42f, 0.03f, 0.03f), TailLight, tail, Mirrored(tailX, tailY, rear));
            // At 0.8 of the tail lamp's height and raised by 0.1 of it, the brake lamp ends level
            // with the tail lamp's top, leaving room below for the reverse lamp.
            Lamp(root, lenses, lamps?.BrakeLamps, "BrakeLamps", new Color(0.5f, 0.03f, 0.03f), BrakeLight, new Vector3(0.16f, tail.Y * 0.8f, 0.05f),
                Mirrored(innerX, tailY + tail.Y * 0.1f, rear));
            Lamp(root, lenses, lamps?.ReverseLamps, "ReverseLamps", new Color(0.75f, 0.75f, 0.75f), ReverseLight, new Vector3(0.14f, 0.05f, 0.05f),
                Mirrored(innerX, tailY - tail.Y * 0.55f, rear));
            rearIndicators = (tailX + tail.X / 2f - 0.07f, tailY - tail.Y / 2f - 0.04f, rear);
        }
        // Front and rear lenses of one side go into one mesh with one material, so they light
        // together. Left is negative X.
        Lamp(root, lenses, lamps?.LeftIndicators, "LeftIndicators", new Color(0.6f, 0.33f, 0.04f), IndicatorLight, frontIndicator,
            [(-frontIndicators.Item1, frontIndicators.Item2, frontIndicators.Item3)], rearIndicator, (-rearIndicators.X, rearIndicators.Y, rearIndicators.Z));
        Lamp(root, lenses, lamps?.RightIndicators, "RightIndicators", new Color(0.6f, 0.33f, 0.04f), IndicatorLight, frontIndicator,
            [frontIndicators], rearIndicator, rearIndicators);
        return (headY, rearIndicators.Y + 0.1f);
    }

    /// <summary>
    /// The light starts disabled and is parented without keeping its world pose, so position and
    /// rotation are in the car's own space.
    /// </summary>
    private static Light Beam(GameObject root, string name, Vector3 at, Quaternion rotation, LightType type)
    {
        var go = new GameObject(root.Engine, name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = rotation;
        var light = go.AddComponent<Light>();
        light.Type = type;
        light.Color = type == LightType.Spot ? HeadLight : BrakeLight;
        // The beam meets the road at a glancing angle; it still has to show on it.
        light.Wrap = type == LightType.Spot ? 1f : 0.5f;
        light.Enabled = false;
        return light;
    }

    private static (float X, float Y, float Z)[] Mirrored(float x, float y, float z) => [(-x, y, z), (x, y, z)];

    private static void Lamp(GameObject? root, LowPolyMeshBuilder? lenses, List<Material>? list, string name, Color lens, Color light, Vector3 size,
        (float X, float Y, float Z)[] at, Vector3 otherSize = default, (float X, float Y, float Z)? other = null)
    {
        // With a shared builder the boxes join the caller's mesh in the lens colour, and the
        // caller builds it; otherwise this group gets a builder of its own.
        var b = lenses?.Colour(lens) ?? new LowPolyMeshBuilder();
        foreach (var p in at) b.Box(new Vector3(p.X, p.Y, p.Z), size);
        if (other is { } o) b.Box(new Vector3(o.X, o.Y, o.Z), otherSize);
        if (root is null || list is null) return;
        var material = new Material("Lit", lens) { Name = name };
        material.SetFloat("_Glossiness", 0.9f);
        material.SetColor(VehicleLamps.GlowProperty, light);
        // The full lamp colour is stored under the glow property, while the emission starts at a
        // twentieth of it: a red of 1 begins at 0.05.
        material.SetColor(Material.EmissionProperty, light * 0.05f);
        list.Add(material);
        CarTemplateBuilder.Part(root, name, b.Build(name), material);
    }
}
