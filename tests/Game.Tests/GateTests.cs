/*
 * Tests route gates, the finish and the particle trail by moving a body or a car through trigger
 * boxes and running frames by hand. The gate tests build a small lesson, teleport a tagged body
 * between z positions and compare the number of static enter events with the route manager's own
 * count. The finish test drives a catalogue car on flat ground instead, because its speed matters.
 * The trail test compares live particles with the curve function that is meant to place them.
 * Teleports take effect on triggers only once frames have run, so each move is followed by a few
 * frames.
 */
using System.Numerics;
using Lanecraft.Content.Cars;
using Lanecraft.Engine;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Session;
using Lanecraft.Platform;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Tests;

public sealed class GateTests : GameTest
{
    private int m_entered;

    public GateTests()
    {
        // The event is static and outlives this object, so Dispose has to take the handler off
        // again or later tests would go on calling it.
        RouteManager.OnWaypointEnter += CountEntry;
        // Frame time and physics step are equal, so a frame advances physics by one step's worth
        // of time and frame counts can stand for steps.
        Engine.Time.FixedDeltaTime = 0.02f;
        Host.FrameTime = 0.02f;
    }

    public override void Dispose()
    {
        RouteManager.OnWaypointEnter -= CountEntry;
        base.Dispose();
    }

    private void CountEntry() => m_entered++;

    private RouteManager Lesson(int gates = 2)
    {
        // The route and the GameConfig values go in first, so they are in place before either
        // component can look for them.
        LessonFixture.RegisterCity(Engine, LessonFixture.Route("Route_1", 1, gates));
        Create("GameController").AddComponent<GameController>();
        return Create("RouteManager").AddComponent<RouteManager>();
    }

    [Fact]
    public void A_gate_counts_once_however_many_colliders_enter_and_again_after_a_restart()
    {
        var manager = Lesson();
        var body = LessonFixture.PlayerBody(Engine, new Vector3(0f, 1f, 0f));
        Host.RunFrames(2);
        // With gates 20 m apart the first one lies at z = 20 and the second at z = 40. The body
        // has two colliders, yet a single event is expected for the pair.
        body.Teleport(new Vector3(0f, 1f, 20f), Quaternion.Identity);
        Host.RunFrames(3);
        Assert.Equal(1, m_entered);
        Assert.True(manager.Waypoints[0].IsChecked());
        Assert.Equal(1, manager.GetCheckedWaypointCount());

        // Out and in again: still passed, nothing raised.
        body.Teleport(new Vector3(0f, 1f, 0f), Quaternion.Identity);
        Host.RunFrames(3);
        body.Teleport(new Vector3(0f, 1f, 20f), Quaternion.Identity);
        Host.RunFrames(3);
        Assert.Equal(1, m_entered);

        // The body leaves the gate before the restart, so that the next teleport is a fresh entry
        // and not a stay inside the trigger.
        body.Teleport(new Vector3(0f, 1f, 0f), Quaternion.Identity);
        Host.RunFrames(3);
        GameController.Instance!.RestartCallback();
        // Read with no frame in between: the restart itself has to clear the passed gates.
        Assert.Equal(0, manager.GetCheckedWaypointCount());
        body.Teleport(new Vector3(0f, 1f, 20f), Quaternion.Identity);
        Host.RunFrames(3);
        Assert.Equal(2, m_entered);

        // Gates may be passed in any order.
        body.Teleport(new Vector3(0f, 1f, 40f), Quaternion.Identity);
        Host.RunFrames(3);
        Assert.Equal(2, manager.GetCheckedWaypointCount());
    }

    [Fact]
    public void Something_not_tagged_as_the_player_passes_no_gate()
    {
        var manager = Lesson();
        var body = LessonFixture.PlayerBody(Engine, new Vector3(0f, 1f, 0f));
        // The body and the path are those of the counting test; the tag alone differs, so it must
        // be what decides.
        body.GameObject.Tag = "Traffic";
        Host.RunFrames(2);
        body.Teleport(new Vector3(0f, 1f, 20f), Quaternion.Identity);
        Host.RunFrames(3);
        Assert.Equal(0, m_entered);
        Assert.Equal(0, manager.GetCheckedWaypointCount());
    }

    [Fact]
    public void The_finish_needs_the_car_below_five_kmh_inside_the_gate_and_fires_once_per_entry()
    {
        CarCatalogue.Register(Engine);
        var ground = Create("Ground");
        ground.Layer = PhysicsLayers.Road;
        // The box is 1 m thick and centred at -0.5, which puts the road surface at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        var gate = Create("Finish");
        gate.Transform.Position = new Vector3(0f, 0f, 40f);
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // 60 m long around z = 40, so it reaches from z = 10 to z = 70. The car starts outside at
        // z = 0 and has room to drive on for a second and then brake while still inside.
        trigger.Size = new Vector3(6f, 3f, 60f);
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        var finish = gate.AddComponent<RouteFinish>();
        int finishes = 0;
        Action count = () => finishes++;
        GameController.OnFinish += count;
        try
        {
            var car = Engine.Instantiate(CarCatalogue.Entries[0].TemplateName, new Vector3(0f, 0.6f, 0f), Quaternion.Identity)!.GetComponent<VehicleController>()!;
            Host.RunFrames(5);
            car.SetSpeed(30f);
            car.GasInput = 0.25f;
            Assert.True(Host.RunUntil(() => finish.PlayerInside, 400));
            // A further second inside at more than 5 km/h proves that entering alone does not
            // finish the route.
            Host.RunFor(1.0);
            Assert.True(car.Speed > 5f);
            Assert.Equal(0, finishes);

            car.GasInput = 0f;
            car.BrakeInput = 1f;
            Assert.True(Host.RunUntil(() => finishes > 0, 400));
            Assert.True(MathF.Abs(car.Speed) < 5f);
            car.BrakeInput = 0f;
            // The handbrake keeps the car standing for two seconds below the limit. A finish that
            // fired on each slow frame would push the count past one here.
            car.HandbrakeInput = 1f;
            Host.RunFor(2.0);
            Assert.Equal(1, finishes);
            Assert.False(finish.PlayerInside);

            // A failed lesson stays failed: driving out and parking again finishes nothing.
            var controller = Create("GameController").AddComponent<GameController>();
            GameController.RaiseLose();
            // z = -30 is 40 m short of the trigger's near edge, so the flag must be false and the
            // next teleport is a new entry.
            car.Rigid.Teleport(new Vector3(0f, 0.6f, -30f), Quaternion.Identity);
            Host.RunFrames(10);
            Assert.False(finish.PlayerInside);
            // Standing still in the middle of the gate meets the conditions that finished the
            // route before; only the loss now holds the event back.
            car.Rigid.Teleport(new Vector3(0f, 0.6f, 40f), Quaternion.Identity);
            Host.RunFor(1.0);
            Assert.True(controller.Lose);
            Assert.Equal(1, finishes);
        }
        finally
        {
            GameController.OnFinish -= count;
        }
    }

    /// <summary>
    /// The rows fit a straight line from 0.5 at 20 km/h to 1.3 at 120 km/h, held level outside that
    /// range. At 70 km/h, halfway, that gives 0.5 + 0.8 × 0.5 = 0.9.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(20f, 0.5f)]
    [InlineData(70f, 0.9f)]
    [InlineData(120f, 1.3f)]
    [InlineData(200f, 1.3f)]
    public void The_trail_emits_more_the_faster_the_car(float kmh, float multiplier)
    {
        Assert.Equal(multiplier, RouteWaypoint.EmissionMultiplier(kmh), 5);
    }

    [Fact]
    public void Trail_particles_ride_the_curve_from_a_to_b_by_their_age()
    {
        var pair = new PointPair
        {
            A = new Point { Position = new Vector3(0f, 0f, 0f), Rotation = Quaternion.Identity },
            B = new Point { Position = new Vector3(10f, 0f, 10f), Rotation = Rotations.Euler(0f, 90f, 0f) },
        };
        Assert.Equal(new Vector3(0f, 0.1f, 0f), RouteWaypoint.TrailPoint(pair, 0f));
        Assert.Equal(new Vector3(10f, 0.1f, 10f), RouteWaypoint.TrailPoint(pair, 1f));
        // Halfway: P1 = A + forward·L/2, P2 = B − B's forward·L/2, with L = |B − A|.
        float half = MathF.Sqrt(200f) / 2f;
        // A cubic Bézier at t = 0.5 weighs its points 1, 3, 3, 1 over 8. With half = 7.07 the
        // inner points are (0, 0, 7.07) and (2.93, 0, 10), so the middle is about x = 2.35, z =
        // 7.65. Height is checked apart because the trail floats 0.1 above the points.
        var expected = (Vector3.Zero + 3f * new Vector3(0f, 0f, half) + 3f * new Vector3(10f - half, 0f, 10f) + new Vector3(10f, 0f, 10f)) / 8f;
        var mid = RouteWaypoint.TrailPoint(pair, 0.5f);
        Assert.Equal(expected.X, mid.X, 4);
        Assert.Equal(0.1f, mid.Y, 4);
        Assert.Equal(expected.Z, mid.Z, 4);

        Engine.Resources.RegisterTemplate(new Template("Trail", e =>
        {
            var go = new GameObject(e, "Trail");
            var ps = go.AddComponent<ParticleSystem>();
            ps.MaxParticles = 50;
            ps.EmissionRate = 20f;
            ps.StartSpeed = 3f;
            return go;
        }));
        var route = LessonFixture.Route("Route_1", 1, gates: 1);
        // Replaces the fixture's straight pair with the bent one, before the route is loaded.
        route.Pairs[0] = pair;
        LessonFixture.RegisterCity(Engine, route);
        var manager = Create("RouteManager").AddComponent<RouteManager>();
        manager.WaypointPS = Engine.Resources.Load<Template>("Trail");
        manager.LoadRoute(route);
        var waypoint = manager.Waypoints[0];
        // The straight distance from A to B over 5: 14.14 / 5 = 2.83 s. The template's start speed
        // of 3 plays no part.
        Assert.Equal(MathF.Sqrt(200f) / 5f, waypoint.Trail!.StartLifetime, 4);
        Assert.Equal(Vector3.Zero, waypoint.Trail.Transform.Position);

        Create("Car").AddComponent<VehicleController>();
        Host.RunFor(1.5);
        var particles = waypoint.Trail.LiveParticles;
        // Half of the template's 20 per second for 1.5 s makes about 15 particles, and none has
        // reached the end of its 2.83 s life.
        Assert.True(particles.Length > 10);
        foreach (var p in particles)
        {
            // Age over lifetime is the curve parameter. A 0.02 s frame is 0.0071 of the life, and
            // the curve runs fastest at its ends, 3 × 7.07 = 21.2 m per unit, so a frame's lag is
            // at most about 0.15 m.
            var on = RouteWaypoint.TrailPoint(pair, (p.StartLifetime - p.RemainingLifetime) / p.StartLifetime);
            // Moved onto the curve after the particle aged this frame; a frame's ageing is the most it can be off.
            Assert.True(Vector3.Distance(on, p.Position) < 0.2f, $"{p.Position} is off the curve ({on})");
        }
        Assert.Equal(0.5f, waypoint.Trail.EmissionRateMultiplier);

        // A car 130 m away or more pauses the trail.
        Engine.FindObjectOfType<VehicleController>()!.Rigid.Teleport(new Vector3(10f, 0f, 141f), Quaternion.Identity);
        // The car is now 131 m from B and about 141 m from A, beyond the limit from either end.
        Host.RunFrames(2);
        Assert.True(waypoint.Trail.IsPaused);
    }
}
