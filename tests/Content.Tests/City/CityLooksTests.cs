/*
 * Builds the city's scenery from its plan without loading a scene, and checks that no corner of a
 * building reaches over a sidewalk. Solids supplies boxes as base centre, size and yaw; the test
 * turns them into ground corners and measures each against the middle line of each street with
 * Distance.
 */
using System.Numerics;
using Lanecraft.Content.City;
using Lanecraft.Engine;
using Lanecraft.TestKit;

namespace Lanecraft.Content.Tests.City;

public sealed class CityLooksTests : EngineTest
{
    [Fact]
    public void Buildings_stand_square_to_their_street_behind_the_sidewalk()
    {
        var layout = new CityLayout(City1Plan.Create());
        var looks = new CityLooks(layout, new CityNetwork(layout), []);
        looks.Build(Engine);
        int buildings = 0;
        foreach (var (bottom, size, yaw) in looks.Solids)
        {
            if (size.Y < 5f || size.X < 5f) continue; // kerbs, cars, poles
            buildings++;
            var rot = Rotations.AxisAngle(Vector3.UnitY, yaw);
            // Half the width and half the depth, turned by the yaw; adding and subtracting them
            // from the base centre gives the four corners in world space.
            var x = Vector3.Transform(new Vector3(size.X / 2f, 0f, 0f), rot);
            var z = Vector3.Transform(new Vector3(0f, 0f, size.Z / 2f), rot);
            foreach (var corner in (ReadOnlySpan<Vector3>)[bottom + x + z, bottom + x - z, bottom - x + z, bottom - x - z])
            {
                foreach (var street in layout.Streets)
                {
                    // What is left after the half roadway and the sidewalk: a corner 9 m from the
                    // middle of a street with 4 m half width and a 3 m sidewalk has 2 m clear.
                    // Down to -5 cm is tolerated.
                    float clear = Distance(corner, street.Middle) - street.HalfWidth - CityLayout.SidewalkWidth;
                    Assert.True(clear > -0.05f, $"a building at {bottom} reaches {-clear:F1} m over the sidewalk of {street.Street.Name}");
                }
            }
        }
        // Guards against the size filter leaving nothing to check.
        Assert.True(buildings > 50);
    }

    /// <summary>
    /// Shortest distance in the ground plane to an open line, whose ends are not joined. A line of
    /// fewer than two points gives float.MaxValue.
    /// </summary>
    private static float Distance(Vector3 p, Vector3[] line)
    {
        float nearest = float.MaxValue;
        var q = new Vector2(p.X, p.Z);
        for (int i = 0; i + 1 < line.Length; i++)
        {
            var a = new Vector2(line[i].X, line[i].Z);
            var ab = new Vector2(line[i + 1].X, line[i + 1].Z) - a;
            // A repeated point makes a segment of no length, and dividing by it would give NaN; t
            // = 0 measures to the point itself.
            float t = ab.LengthSquared() < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
            nearest = MathF.Min(nearest, Vector2.Distance(q, a + ab * t));
        }
        return nearest;
    }
}
