/*
 * Checks City_1's boundary in three ways: by distance from the outline for lanes, respawn points
 * and lesson starts, by rays cast through the wall, and by driving a car at it. The constructor
 * loads the city without traffic and fetches the drivable area; xUnit makes a new instance for
 * each test case, so each has its own scene. Inside turns a position into a signed distance from
 * the outline, which the lane and driving tests compare with their margins.
 */
using System.Numerics;
using Lanecraft.Content.Cars;
using Lanecraft.Content.City;
using Lanecraft.Engine;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Traffic;
using Lanecraft.Platform.Vehicles;
using Lanecraft.TestKit;

namespace Lanecraft.Content.Tests.City;

/// <summary>City_1 ends at a wall: every lane inside it, no lesson starting towards it, and no car through it.</summary>
public sealed class CityEdgeTests : EngineTest
{
    private readonly DrivableArea m_area;

    public CityEdgeTests()
    {
        CarCatalogue.Register(Engine);
        CityCatalogue.Register(Engine);
        Engine.Scenes.Load(City1Plan.Name);
        Engine.FindObjectOfType<TrafficSpawner>()!.CarCount = 0;
        Host.RunFrames(1);
        m_area = DrivableArea.Instance!;
    }

    /// <summary>How far a point lies inside the drivable area's edge (negative outside).</summary>
    private float Inside(Vector3 p)
    {
        var outline = m_area.Outline;
        float nearest = float.MaxValue;
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            // The modulo joins the last point back to the first, closing the outline.
            var b = outline[(i + 1) % outline.Count];
            var q = new Vector2(p.X, p.Z);
            var ab = b - a;
            // Clamping keeps the nearest point on the segment. For a (0, 0), b (10, 0) and q (15,
            // 3), t would be 1.5; held at 1 it measures 5.83 m to b, not 3 m to the endless line.
            float t = Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
            nearest = MathF.Min(nearest, Vector2.Distance(q, a + ab * t));
        }
        return m_area.Contains(p) ? nearest : -nearest;
    }

    [Fact]
    public void Every_lane_and_respawn_point_lies_inside_the_wall_and_every_lesson_starts_facing_into_the_city()
    {
        foreach (var lane in Engine.FindObjectOfType<RoadNetwork>()!.Lanes)
        {
            foreach (var point in lane.Points) Assert.True(Inside(point.Position) > 3f, $"lane {lane.Index} at {point.Position} is by the wall");
        }
        foreach (var point in RespawnPoints.Instance!.transforms) Assert.True(Inside(point.Position) > 3f);
        foreach (var route in Engine.Resources.LoadAll<Route>("Routes/" + City1Plan.Name))
        {
            // A start can lie well inside and still point at the wall, so the place 40 m ahead is
            // tested. Cars face +Z, hence UnitZ turned by the start's rotation.
            var ahead = route.Start.Position + Vector3.Transform(Vector3.UnitZ, route.Start.Rotation) * 40f;
            Assert.True(Inside(ahead) > 3f, $"{route.Name} starts facing the wall ({Inside(ahead):0.0} m inside, 40 m ahead)");
        }
    }

    [Fact]
    public void The_wall_is_solid_all_the_way_round_at_bumper_and_roof_height()
    {
        var outline = m_area.Outline;
        // The outline runs the same way round everywhere: out is always on the same side of it.
        float area = 0f;
        // The shoelace sum gives twice the signed area, and only its sign is used. The square (0,
        // 0), (10, 0), (10, 10), (0, 10) gives 200, so that order is positive.
        for (int i = 0; i < outline.Count; i++) area += outline[i].X * outline[(i + 1) % outline.Count].Y - outline[(i + 1) % outline.Count].X * outline[i].Y;
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            var along = Vector2.Normalize(b - a);
            // The edge direction turned a quarter towards the outside. On that square's first edge
            // along is (1, 0) and out2 is (0, -1), away from the interior; a negative area needs
            // the opposite turn.
            var out2 = area > 0f ? new Vector2(along.Y, -along.X) : new Vector2(-along.Y, along.X);
            var outward = new Vector3(out2.X, 0f, out2.Y);
            float length = Vector2.Distance(a, b);
            // Samples lie 1.5 m apart from 0.5 m in, so a 4 m edge is probed at 0.5, 2 and 3.5 m,
            // while one of 0.5 m or less gets no probe.
            for (float s = 0.5f; s < length; s += 1.5f)
            {
                var p = a + along * s;
                foreach (float height in new[] { 0.4f, 1.2f })
                {
                    // The ray starts 1 m inside the outline and runs 2 m, so the wall may stand up
                    // to 1 m to either side of it.
                    var from = new Vector3(p.X, height, p.Y) - outward * 1f;
                    Assert.True(Engine.Physics.Raycast(from, outward, 2f), $"a gap in the wall at ({p.X:0.0}, {p.Y:0.0}), {height} m up");
                }
            }
        }
    }

    [Theory]
    [InlineData(80f, 0f, 180f)] // the south side, straight at it
    [InlineData(8f, 8f, 225f)] // the south-west corner, where the wall curves
    [InlineData(0f, 200f, 250f)] // past the filling station's lot, glancing
    public void A_car_driven_hard_at_the_wall_stays_in_the_city(float x, float z, float heading)
    {
        var entry = CarCatalogue.Find(CarCatalogue.DefaultVehicle)!;
        var rotation = Rotations.Euler(0f, heading, 0f);
        var car = Engine.Instantiate(entry.TemplateName, new Vector3(x, entry.CgHeight + 0.1f, z), rotation)!.GetComponent<VehicleController>()!;
        Host.RunFrames(3);
        // 90 km/h is 25 m/s, given at once along the car's nose so that no run-up is needed.
        car.Rigid.Velocity = Vector3.Transform(Vector3.UnitZ, rotation) * (90f / 3.6f);
        float deepest = float.MaxValue;
        for (int i = 0; i < 240; i++)
        {
            car.GasInput = 1f;
            Host.RunFrames(1);
            // The smallest value over the whole run is kept, so a car that broke through and
            // bounced back would still be caught. The throttle is held all the while, pressing the
            // car on after the first hit.
            deepest = MathF.Min(deepest, Inside(car.Transform.Position));
        }
        Assert.True(deepest > 0.5f, $"the car got {-deepest:0.00} m past the wall");
    }
}
