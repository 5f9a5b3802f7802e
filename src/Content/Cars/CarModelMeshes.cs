/*
 * Builds the painted body, the glass and the coloured details of a car as three meshes from its
 * CarGeometry. Build creates one builder for each and passes them through the steps, which add
 * shapes in the car's own space; the meshes are made at the end, once the steps have run.
 * Differences between cars come from the profile's values and flags and the entry's Police flag,
 * not from separate code per car. The details builder is shared and keeps its current colour
 * between calls, so a step must set its colour before drawing.
 */
using System.Numerics;
using Lanecraft.Engine;

namespace Lanecraft.Content.Cars;

/// <summary>
/// The three static meshes of a car's model: the painted body (lower body, cabin, mirrors and the painted
/// extras), the glass, and the details in their own colours (seals, bumpers, grille, sills, door lines and
/// handles, plates, wheel wells and the extras of each kind of body).
/// </summary>
internal static class CarModelMeshes
{
    private static readonly Color Black = new(0.035f, 0.035f, 0.04f);
    private static readonly Color Plastic = new(0.1f, 0.1f, 0.11f);
    private static readonly Color Chrome = new(0.62f, 0.64f, 0.67f);
    private static readonly Color Plate = new(0.92f, 0.92f, 0.88f);
    private static readonly Color PoliceBlue = new(0.08f, 0.2f, 0.7f);

    public static (Mesh Body, Mesh Glass, Mesh Details) Build(CarGeometry g, string name)
    {
        var body = new LowPolyMeshBuilder();
        var glass = new LowPolyMeshBuilder();
        var details = new LowPolyMeshBuilder();
        LowerBody(g, body);
        // The seals are drawn in whatever colour the details builder holds, so black is set here,
        // before Pane adds to it.
        Cabin(g, body, glass, details.Colour(Black));
        Mirrors(g, body, details);
        Ends(g, details);
        Sides(g, details);
        Extras(g, body, details);
        return (body.Build(name + " body"), glass.Build(name + " glass"), details.Build(name + " details"));
    }

    private static void LowerBody(CarGeometry g, LowPolyMeshBuilder body)
    {
        var rings = new List<Vector3[]>();
        // Stations come sorted from tail to nose and rings have eight points in the same order,
        // which lets the loft join neighbours point to point. Both ends are capped because the
        // nose and tail are flat faces.
        foreach (float z in g.Stations()) rings.Add(g.Ring(z));
        body.Loft(rings, capFirst: true, capLast: true);
    }

    /// <summary>The cabin's two bands (windows, then the roof's rounding) and the glass on the window band, each pane in a black seal.</summary>
    private static void Cabin(CarGeometry g, LowPolyMeshBuilder body, LowPolyMeshBuilder glass, LowPolyMeshBuilder seals)
    {
        // The foot is left open because its ring sits 1 cm below the higher of the body tops at
        // the cabin's two ends; only the roof needs a cap.
        body.Loft([g.CabinFootRing, g.CabinShoulderRing, g.CabinRoofRing], capFirst: false, capLast: true);
        var f = g.CabinFootRing;
        var s = g.CabinShoulderRing;
        // A point in the middle of the window band, passed with each pane. Left and right panes
        // list their corners in mirrored order, so their winding alone does not tell which side
        // faces out.
        var inside = (Centre(f) + Centre(s)) * 0.5f;
        var p = g.Profile;
        // Windscreen and rear window (or the two windows of a van's rear doors; a pickup's small cab window).
        Pane(glass, seals, f[3], f[2], s[2], s[3], 0.06f, 0.94f, 0.05f, 0.95f, inside);
        if (p.RearDoors)
        {
            // The two door windows mirror each other about 0.5, leaving 8% of the width between
            // them as the post where the doors meet.
            Pane(glass, seals, f[1], f[0], s[0], s[1], 0.08f, 0.46f, 0.38f, 0.88f, inside);
            Pane(glass, seals, f[1], f[0], s[0], s[1], 0.54f, 0.92f, 0.38f, 0.88f, inside);
        }
        else if (p.BedTo > 0f)
        {
            Pane(glass, seals, f[1], f[0], s[0], s[1], 0.2f, 0.8f, 0.3f, 0.88f, inside);
        }
        else
        {
            Pane(glass, seals, f[1], f[0], s[0], s[1], 0.08f, 0.92f, 0.08f, 0.92f, inside);
        }
        foreach (var (from, to) in p.Windows)
        {
            // Both sides run from the cabin's rear corner to its front one, so a window's from and
            // to are fractions counted from the rear and match left and right.
            Pane(glass, seals, f[1], f[2], s[2], s[1], from, to, 0.1f, 0.92f, inside);
            Pane(glass, seals, f[0], f[3], s[3], s[0], from, to, 0.1f, 0.92f, inside);
        }
    }

    private static void Pane(LowPolyMeshBuilder glass, LowPolyMeshBuilder seals, Vector3 p00, Vector3 p10, Vector3 p11, Vector3 p01,
        float u0, float u1, float v0, float v1, Vector3 inside)
    {
        // Turns a 3.5 cm seal border into fractions of the pane's bottom and first side edges: on
        // a 1.4 m edge du is 0.025, so glass from 0.06 to 0.94 gets a seal from 0.035 to 0.965.
        // The 0.1 m minimum avoids dividing by zero on a collapsed edge.
        float du = 0.035f / MathF.Max(Vector3.Distance(p00, p10), 0.1f), dv = 0.035f / MathF.Max(Vector3.Distance(p00, p01), 0.1f);
        seals.Panel(p00, p10, p11, p01, MathF.Max(0f, u0 - du), MathF.Min(1f, u1 + du), MathF.Max(0f, v0 - dv), MathF.Min(1f, v1 + dv), 0.004f, inside);
        // The glass has a larger offset than the seal, 9 mm against 4 mm, so it covers the seal's
        // middle and leaves the border showing.
        glass.Panel(p00, p10, p11, p01, u0, u1, v0, v1, 0.009f, inside);
    }

    private static void Mirrors(CarGeometry g, LowPolyMeshBuilder body, LowPolyMeshBuilder details)
    {
        var foot = g.CabinFootRing;
        // Measured from the cabin foot's front-right corner; Pair gives the left side its copy.
        // The arm reaches 10 cm out and overlaps the housing by 1 cm, and the black face sits on
        // the housing's rear, towards the driver.
        float x = foot[2].X, z = foot[2].Z - 0.16f, y = g.CabinFoot + 0.09f;
        body.Pair(new Vector3(x + 0.15f, y, z), new Vector3(0.12f, 0.085f, 0.09f));
        body.Pair(new Vector3(x + 0.05f, y - 0.02f, z + 0.01f), new Vector3(0.1f, 0.03f, 0.05f));
        details.Colour(Black).Pair(new Vector3(x + 0.155f, y, z - 0.047f), new Vector3(0.095f, 0.065f, 0.01f));
    }

    /// <summary>Nose and tail: grille, intake, plates, bumpers (black ones on trucks and vans), exhaust.</summary>
    private static void Ends(CarGeometry g, LowPolyMeshBuilder d)
    {
        var p = g.Profile;
        foreach (bool front in (ReadOnlySpan<bool>)[true, false])
        {
            // dir points out of the car at either end, so one set of offsets serves nose and tail.
            // At the tail this also swaps the order in Z of the corners given to Span.
            float z = front ? g.Front : g.Rear, dir = front ? 1f : -1f;
            float half = g.Half(z), bottom = g.Bottom(z), h = EndHeight(g, front);
            if (p.ChunkyBumpers)
            {
                // The bumper takes 0.4 of the end's height, up to 0.26 m, which is reached at 0.65
                // m. It stands out 7 cm, and the plate starts exactly at that face.
                float top = bottom + MathF.Min(0.26f, h * 0.4f);
                d.Colour(Plastic).Span(new Vector3(-half * 1.01f, bottom - 0.04f, z - dir * 0.14f), new Vector3(half * 1.01f, top, z + dir * 0.07f));
                d.Colour(Plate).Box(new Vector3(0f, (bottom + top) * 0.5f, z + dir * 0.075f), new Vector3(0.5f, 0.11f, 0.01f));
            }
            else
            {
                d.Colour(Black).Span(new Vector3(-half * 0.72f, bottom + h * 0.05f, z - dir * 0.03f), new Vector3(half * 0.72f, bottom + h * 0.36f, z + dir * 0.012f));
                // Centred in the dark band, halfway between 0.05 and 0.36 of the height. At no
                // more than 0.26 of the height, the plate stays within the band's 0.31.
                d.Colour(Plate).Box(new Vector3(0f, bottom + h * 0.205f, z + dir * 0.018f), new Vector3(0.5f, MathF.Min(0.11f, h * 0.26f), 0.012f));
            }
            if (front)
            {
                // Both starting heights clear what lies below: 0.55 is above the chunky bumper's
                // 0.4, and 0.5 above the plain band's 0.36.
                float y0 = bottom + h * (p.ChunkyBumpers ? 0.55f : 0.5f), y1 = bottom + h * 0.88f;
                d.Colour(Black).Span(new Vector3(-half * 0.36f, y0, z - 0.03f), new Vector3(half * 0.36f, y1, z + 0.018f));
                d.Colour(Chrome).Span(new Vector3(-half * 0.37f, y1 - 0.012f, z - 0.03f), new Vector3(half * 0.37f, y1 + 0.012f, z + 0.022f));
            }
            else
            {
                // The exhaust is on the right only and sticks out 6 cm behind the tail; the black
                // box at its end forms the opening.
                d.Colour(Plastic).Box(new Vector3(half * 0.55f, bottom + 0.03f, z + 0.02f), new Vector3(0.1f, 0.08f, 0.16f));
                d.Colour(Black).Box(new Vector3(half * 0.55f, bottom + 0.03f, z - 0.061f), new Vector3(0.07f, 0.05f, 0.01f));
            }
        }
    }

    /// <summary>Wheel wells, sills, door lines and handles.</summary>
    private static void Sides(CarGeometry g, LowPolyMeshBuilder d)
    {
        var car = g.Car;
        float well = car.Track / 2f - 0.14f;
        // One black block runs under the body through both axles, so the cut arches show darkness
        // behind the wheels. It stops 2 cm below the arch tops. For the sedan it is 1.22 m wide
        // and about 3.28 m long.
        d.Colour(Black).Span(new Vector3(-well, g.Floor + 0.02f, g.RearAxle - g.ArchRadius * 0.9f),
            new Vector3(well, g.WheelY + g.ArchRadius - 0.02f, g.FrontAxle + g.ArchRadius * 0.9f));

        // The sill fills the gap between the arches with 2 cm spare at each end: on the sedan, 2.6
        // - 2 × 0.38 - 0.04 = 1.8 m. Its height and width are read midway, away from the arches.
        float z0 = g.RearAxle + g.ArchRadius + 0.02f, z1 = g.FrontAxle - g.ArchRadius - 0.02f, mid = (z0 + z1) * 0.5f;
        float sill = g.Half(mid), bottom = g.Bottom(mid);
        d.Colour(Plastic).Pair(new Vector3(sill - 0.02f, bottom + 0.03f, mid), new Vector3(0.07f, 0.08f, z1 - z0));

        var foot = g.CabinFootRing;
        var doors = g.Profile.Doors;
        for (int i = 0; i < doors.Length; i++)
        {
            // Door lines are fractions of the cabin foot's length from the rear. Their order
            // matters, as the last one is taken for the front door's leading edge.
            float z = foot[1].Z + (foot[2].Z - foot[1].Z) * doors[i];
            if (z < g.Rear + 0.05f || z > g.Front - 0.05f) continue;
            float top = g.Top(z) - g.Chamfer(z) - 0.01f, low = g.Bottom(z) + 0.06f, x = g.Half(z);
            // Over a wheel arch the bottom is raised, so the line gets shorter; where nothing is
            // left it is dropped, though its handle is still placed.
            if (top > low) d.Colour(Black).Pair(new Vector3(x + 0.001f, (top + low) * 0.5f, z), new Vector3(0.008f, top - low, 0.014f));
            // A handle just ahead of every line but the front door's leading edge.
            if (i == doors.Length - 1) continue;
            // The handle spans 9 to 23 cm ahead of the line. Width and waist are read again at its
            // own position, because the body may curve in between.
            float hz = z + 0.16f;
            d.Colour(Chrome).Pair(new Vector3(g.Half(hz) + 0.008f, g.Top(hz) - g.Chamfer(hz) - 0.055f, hz), new Vector3(0.02f, 0.03f, 0.14f));
        }
    }

    /// <summary>What makes each silhouette: the pickup's bed, the SUV's rails, the sports car's wing, the police cruiser's bar and stripe.</summary>
    private static void Extras(CarGeometry g, LowPolyMeshBuilder body, LowPolyMeshBuilder d)
    {
        var p = g.Profile;
        if (p.BedTo > 0f)
        {
            // The lower body's top at the tail serves as the bed floor, and the walls rise from it
            // to 4 cm above the waist. They start 1 cm under the floor so that no gap shows at
            // their foot.
            float floor = g.Top(g.Rear), top = g.Belt + 0.04f, front = g.Z(p.BedTo), x = g.HalfWidth * 0.955f;
            body.Span(new Vector3(x - 0.07f, floor - 0.01f, g.Rear), new Vector3(x, top, front));
            body.Span(new Vector3(-x, floor - 0.01f, g.Rear), new Vector3(-x + 0.07f, top, front));
            body.Span(new Vector3(-x, floor - 0.01f, g.Rear), new Vector3(x, top, g.Rear + 0.06f));
            body.Span(new Vector3(-x, floor - 0.01f, front - 0.06f), new Vector3(x, top, front + 0.01f));
            d.Colour(Black).Span(new Vector3(-x + 0.07f, floor, g.Rear + 0.06f), new Vector3(x - 0.07f, floor + 0.012f, front - 0.06f));
            d.Colour(Plastic).Pair(new Vector3(x - 0.035f, top + 0.012f, (g.Rear + front) * 0.5f), new Vector3(0.09f, 0.024f, front - g.Rear));
        }
        if (p.RoofRails)
        {
            var roof = g.CabinRoofRing;
            float x = roof[1].X - 0.1f, z0 = roof[1].Z + 0.12f, z1 = roof[2].Z - 0.2f;
            d.Colour(Plastic).Pair(new Vector3(x, g.Roof + 0.06f, (z0 + z1) * 0.5f), new Vector3(0.05f, 0.04f, z1 - z0));
            // The feet reach from the roof to 5 cm above it and the rail starts at 4 cm, so they
            // overlap. They take the colour set for the rail.
            foreach (float z in (ReadOnlySpan<float>)[z0 + 0.05f, (z0 + z1) * 0.5f, z1 - 0.05f])
                d.Pair(new Vector3(x, g.Roof + 0.025f, z), new Vector3(0.05f, 0.05f, 0.06f));
        }
        if (p.Spoiler)
        {
            float z = g.Z(0.045f), y = g.Top(z) + 0.17f, half = g.HalfWidth * 0.86f;
            body.Leaning(new Vector3(0f, y, z), new Vector3(half * 2f, 0.035f, 0.24f), 0.02f);
            // The struts end 5 mm below the body's top and 5 mm below the wing's centre, so they
            // touch both.
            body.Pair(new Vector3(half * 0.7f, y - 0.09f, z), new Vector3(0.05f, 0.17f, 0.1f));
            float intake = g.RearAxle + g.ArchRadius + 0.08f;
            // The height is read 8 cm ahead of the rear arch, where the arch no longer raises the
            // bottom; the width is read at the panel's centre.
            d.Colour(Black).Pair(new Vector3(g.Half(intake + 0.2f) + 0.002f, g.Bottom(intake) + 0.2f, intake + 0.2f), new Vector3(0.01f, 0.12f, 0.36f));
        }
        if (g.Car.Police)
        {
            float z = g.Front + 0.12f, bottom = g.Bottom(g.Front), top = g.Top(g.Front) + 0.02f;
            // A push bar standing 12 cm ahead of the nose; its two crossbars reach 2 cm past the
            // uprights on each side.
            d.Colour(Black).Pair(new Vector3(0.36f, (bottom + top) * 0.5f, z), new Vector3(0.06f, top - bottom, 0.06f));
            d.Box(new Vector3(0f, top - 0.03f, z), new Vector3(0.82f, 0.05f, 0.06f));
            d.Box(new Vector3(0f, bottom + 0.12f, z), new Vector3(0.82f, 0.05f, 0.06f));
            Stripe(g, d.Colour(PoliceBlue), g.Z(0.06f), g.Z(0.93f), 0.2f, 0.09f);
        }
    }

    /// <summary>A band painted along both sides of the lower body, following its flares, <paramref name="from"/> to <paramref name="below"/> metres under the waist.</summary>
    private static void Stripe(CarGeometry g, LowPolyMeshBuilder d, float z0, float z1, float from, float below)
    {
        // The body's own cross-sections divide the band, so it bends where the body does and does
        // not cut through the flares. Sections outside the range are dropped and the exact ends
        // put back, which needs z0 below z1.
        var stations = g.Stations();
        stations.RemoveAll(z => z < z0 || z > z1);
        stations.Insert(0, z0);
        stations.Add(z1);
        for (int i = 0; i + 1 < stations.Count; i++)
        {
            float a = stations[i], b = stations[i + 1];
            foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
            {
                var inside = new Vector3(0f, g.Belt, (a + b) * 0.5f);
                // Heights are measured down from the lower edge of the shoulder's rounding, so
                // from gives the band's lower edge and below its upper one. The limit of 8 cm
                // above the body's bottom squeezes the band over an arch: with the shoulder at
                // 0.30 and the bottom at 0.10, the lower edge is 0.18 instead of 0.10.
                Vector3 P(float z, float drop) =>
                    new(side * (g.Half(z) + 0.004f), MathF.Max(g.Top(z) - g.Chamfer(z) - drop, g.Bottom(z) + 0.08f), z);
                d.Panel(P(a, from), P(b, from), P(b, below), P(a, below), 0f, 1f, 0f, 1f, 0f, inside);
            }
        }
    }

    /// <summary>The height of the nose's or tail's flat end.</summary>
    public static float EndHeight(CarGeometry g, bool front)
    {
        // The lamps use this height too, so bumpers, grille and lamps keep their relative places.
        // Bottom stays at least 4 cm under Top, so the result is never zero.
        float z = front ? g.Front : g.Rear;
        return g.Top(z) - g.Bottom(z);
    }

    /// <summary>
    /// Meant for the cabin's four-corner rings; given one of the body's eight-point rings it would
    /// average just the left half.
    /// </summary>
    private static Vector3 Centre(Vector3[] ring) => (ring[0] + ring[1] + ring[2] + ring[3]) * 0.25f;
}
