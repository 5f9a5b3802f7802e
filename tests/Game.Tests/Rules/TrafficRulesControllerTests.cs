/*
 * Pins down how the traffic rules monitor follows the player's car along the road network and
 * which events it raises for lanes, speed limits, stop lines, lights and blinkers. Each scene test
 * calls Build for the crossroad, and most then move the car with CheckAt or DriveThrough, which
 * run one monitor step per position. Events are tallied by CountEvents, which has to be called
 * before the movement under test because it counts only from then on. The monitor keeps its
 * tracked point and crossroad state between steps, so the order of positions matters.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Game.Rules;
using Lanecraft.Game.Session;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Traffic;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Tests.Rules;

public sealed class TrafficRulesControllerTests : RulesTest
{
    /// <summary>
    /// Where Build puts the car: exactly on point 1 of the main lane, whose points lie 2 m apart
    /// from z = 0.
    /// </summary>
    private static readonly Vector3 Start = new(0f, 0f, 2f);

    /// <summary>An offset from the start point whose squared length, as the monitor measures it, is exactly the one wanted.</summary>
    private static Vector3 OffsetOf(float squared)
    {
        // A rounded square root rarely squares back to the exact float, so each dz is tried with
        // the root and up to four neighbouring floats on either side. Steps of 0.125 are exact in
        // binary. The squared distance has to exceed the largest dz squared, 3.875 * 3.875 =
        // 15.02, or the root could become NaN.
        for (float dz = 0f; dz < 4f; dz += 0.125f)
        {
            float x = MathF.Sqrt(squared - dz * dz);
            for (int i = -4; i <= 4; i++)
            {
                float dx = x;
                for (int k = 0; k < Math.Abs(i); k++) dx = i < 0 ? MathF.BitDecrement(dx) : MathF.BitIncrement(dx);
                // The offset goes to negative x, away from the oncoming lane at x = 4, so that
                // lane's points do not come closer than the main lane's.
                var at = Start + new Vector3(-dx, 0f, dz);
                if (Vector3.DistanceSquared(Start, at) == squared) return at;
            }
        }
        throw new InvalidOperationException($"no offset measures {squared}");
    }

    [Fact]
    public void The_spawned_car_is_found_on_the_nearest_point_and_gets_a_collision_forwarder()
    {
        Build();
        Assert.Same(Car, Monitor.Player);
        // A connector of -1 means the car is on the lane itself rather than on a path through the
        // crossroad.
        Assert.Equal((Main, -1, 1), (Monitor.LaneFound, Monitor.ConnectorFound, Monitor.PointFound));
        Assert.NotNull(Car.GetComponent<PlayerCollisionController>());
        Assert.False(Monitor.RoadTooFar);
        Assert.Equal(Main, Monitor.PrevLane);
    }

    [Fact]
    public void A_car_driven_by_the_traffic_ai_is_never_watched()
    {
        Build();
        // SpawnCar sets the AI flag before it runs a frame, so the monitor has had a frame in
        // which it could have picked up the second car.
        var ai = SpawnCar(new Vector3(0f, 0f, 30f), 0f, ai: true);
        Assert.Same(Car, Monitor.Player);
        Assert.Null(ai.GetComponent<PlayerCollisionController>());
    }

    /// <summary>
    /// The values are squared metres: 100 is 10 m and 1500 is about 38.7 m. Both limits belong to
    /// the nearer side, so 100 is still on the road and 1500 is not yet too far. Between them the
    /// car is neither.
    /// </summary>
    [Theory]
    [InlineData(99.9f, true, false)]
    [InlineData(100f, true, false)]
    [InlineData(100.1f, false, false)]
    [InlineData(1500f, false, false)]
    [InlineData(1500.1f, false, true)]
    public void The_distance_to_the_tracked_point_decides_on_the_road_and_too_far(float squared, bool onRoad, bool tooFar)
    {
        Build();
        CheckAt(OffsetOf(squared), 0f);
        Assert.Equal(squared, Monitor.DistanceToRoad);
        Assert.Equal(onRoad, Monitor.OnRoad);
        Assert.Equal(tooFar, Monitor.RoadTooFar);
    }

    [Fact]
    public void Leaving_the_network_raises_the_lane_limit_and_speed_events_once_even_when_unchanged()
    {
        Build();
        var events = CountEvents();
        CheckAt(Start, 0f, 30f);
        Assert.Equal(MainLimit, Monitor.SpeedLimit);
        // Drops whatever the first check raised, so the tally covers only the departure.
        events.Clear();
        // 60 m squared is 3600, beyond the 1500 limit. The second position, 70 m out, shows that
        // staying away raises nothing more.
        CheckAt(Start + new Vector3(-60f, 0f, 0f), 0f, 30f);
        CheckAt(Start + new Vector3(-70f, 0f, 0f), 0f, 30f);
        Assert.True(Monitor.RoadTooFar);
        Assert.Equal(0f, Monitor.SpeedLimit);
        Assert.False(Monitor.OppositeLane);
        Assert.False(Monitor.IsOverSpeed);
        // The lane and speed flags were false already, yet their events are expected once: leaving
        // announces all three states whether or not they changed.
        Assert.Equal(new Dictionary<string, int>
        {
            [nameof(Monitor.OnOpositeLaneStatusChanged)] = 1,
            [nameof(Monitor.OnSpeedLimitChanged)] = 1,
            [nameof(Monitor.OnOverSpeedStatusChanged)] = 1,
        }, events);
    }

    [Fact]
    public void Tracking_stays_suspended_near_the_point_the_road_search_found_and_resumes_between_10_and_38_metres()
    {
        Build();
        CheckAt(Start + new Vector3(-80f, 0f, 0f), 0f);
        Assert.True(Monitor.RoadTooFar);
        // Back beside the northern street, still far from the point tracked before; the search two seconds later finds the point there.
        var side = new Vector3(-2f, 0f, 80f);
        // Place moves the car without a monitor step, so the result below comes from the monitor's
        // own road search while the host runs.
        Place(side, 0f);
        Host.RunFor(2.1);
        Assert.True(Monitor.RoadTooFar);
        // The north lane starts at z = 54 with points 2 m apart, so z = 80 is point (80 - 54) / 2
        // = 13.
        Assert.Equal((North, -1, 13), (Monitor.LaneFound, Monitor.ConnectorFound, Monitor.PointFound));
        Monitor.Step();
        Assert.True(Monitor.OnRoad);
        // The car is only 2 m from the found point, so it counts as on the road, but the too-far
        // state is not lifted this close.
        Assert.True(Monitor.RoadTooFar);
        // Now 17 m from point 13, or 289 squared: past 100, so off the road, and below 1500, so
        // the too-far state ends.
        CheckAt(side + new Vector3(-15f, 0f, 0f), 0f);
        Assert.False(Monitor.OnRoad);
        Assert.False(Monitor.RoadTooFar);
    }

    [Fact]
    public void The_tracked_point_hops_along_the_nearby_points_one_step_at_a_time()
    {
        Build();
        CheckAt(new Vector3(0f, 0f, 30f), 0f);
        int first = Monitor.PointFound;
        // The car stands at point 15 (z = 30) while tracking starts from point 1. One check gets
        // only part of the way, and two more close the gap.
        Assert.InRange(first, 2, 14);
        Monitor.Step();
        Monitor.Step();
        Assert.Equal(15, Monitor.PointFound);
    }

    [Fact]
    public void A_u_turn_within_one_lane_raises_no_opposite_lane_event()
    {
        Build();
        var events = CountEvents();
        DriveThrough([new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 20f)], 30f);
        CheckAt(new Vector3(0.5f, 0f, 20f), 90f, 10f);
        // The car now heads south on the northbound lane. At x = 0.5 it is still nearest to its
        // old lane, since the oncoming one is 3.5 m away, and a reversed heading alone must not
        // count as the opposite lane.
        DriveThrough([new Vector3(0.5f, 0f, 20f), new Vector3(0.5f, 0f, 6f)], 30f);
        Assert.False(Monitor.OppositeLane);
        Assert.False(events.ContainsKey(nameof(Monitor.OnOpositeLaneStatusChanged)));
    }

    [Fact]
    public void Moving_onto_the_oncoming_lane_and_back_flips_the_opposite_lane_status()
    {
        Build();
        var events = CountEvents();
        // The path crosses from x = 0 to the southbound lane at x = 4 while still heading north,
        // so the car ends up facing that lane's traffic.
        DriveThrough([new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 10f), new Vector3(4f, 0f, 14f), new Vector3(4f, 0f, 24f)], 30f);
        Assert.Equal(Back, Monitor.LaneFound);
        Assert.True(Monitor.OppositeLane);
        Assert.Equal(1, events[nameof(Monitor.OnOpositeLaneStatusChanged)]);
        DriveThrough([new Vector3(4f, 0f, 24f), new Vector3(0f, 0f, 28f), new Vector3(0f, 0f, 34f)], 30f);
        Assert.False(Monitor.OppositeLane);
        // The event fires on every flip, so coming back adds a second one.
        Assert.Equal(2, events[nameof(Monitor.OnOpositeLaneStatusChanged)]);
    }

    /// <summary>
    /// At exactly 50 the car is not over the limit of 50; at 50.05 it is.
    /// </summary>
    [Theory]
    [InlineData(50f, false)]
    [InlineData(50.05f, true)]
    [InlineData(49f, false)]
    public void Over_speed_is_strictly_above_the_limit(float kmh, bool over)
    {
        Build();
        CheckAt(new Vector3(0f, 0f, 10f), 0f, kmh);
        Assert.Equal(MainLimit, Monitor.SpeedLimit);
        Assert.Equal(over, Monitor.IsOverSpeed);
    }

    [Fact]
    public void The_limit_changes_only_by_more_than_a_tenth_of_a_kilometre_an_hour()
    {
        Build();
        CheckAt(new Vector3(0f, 0f, 10f), 0f, 20f);
        Assert.Equal(MainLimit, Monitor.SpeedLimit);
        var events = CountEvents();
        // The stored limit is shifted by hand to stand in for a small difference from the lane's
        // 50. 49.91 is off by 0.09 and is left alone without an event; 49.89 is off by 0.11, so it
        // is set back to 50 and announced.
        Monitor.SpeedLimit = MainLimit - 0.09f;
        Monitor.Step();
        Assert.Equal(MainLimit - 0.09f, Monitor.SpeedLimit);
        Assert.Empty(events);
        Monitor.SpeedLimit = MainLimit - 0.11f;
        Monitor.Step();
        Assert.Equal(MainLimit, Monitor.SpeedLimit);
        Assert.Equal(1, events[nameof(Monitor.OnSpeedLimitChanged)]);
    }

    [Fact]
    public void Inside_a_crossroad_the_limit_of_the_lane_before_stays()
    {
        Build();
        // The main lane fills path indices 0 to 20, so index 23, the last one driven here, is the
        // connector's third point. The next stretch starts there and runs on to the north lane,
        // whose limit is 70.
        DriveThrough(Path(Straight).GetRange(0, 24), 40f);
        Assert.NotEqual(-1, Monitor.ConnectorFound);
        Assert.Equal(MainLimit, Monitor.SpeedLimit);
        DriveThrough(Path(Straight).GetRange(23, 10), 40f);
        Assert.Equal(70f, Monitor.SpeedLimit);
    }

    /// <summary>
    /// The lane ends at point 20, so its last five points are 16 to 20. A stop at 16 counts and one
    /// at 15 does not. Speeds up to 10 km/h pass as stopped, while 10.5 does not.
    /// </summary>
    [Theory]
    [InlineData(10f, 20, nameof(TrafficRulesController.ForceStopStopped))]
    [InlineData(10.5f, 20, nameof(TrafficRulesController.ForceStopNotStopped))]
    [InlineData(5f, 15, nameof(TrafficRulesController.ForceStopNotStopped))]
    [InlineData(0f, 16, nameof(TrafficRulesController.ForceStopStopped))]
    public void Stopping_on_the_last_five_points_before_a_stop_line_counts(float stopKmh, int stopPoint, string expected)
    {
        Build(stopLine: true);
        var events = CountEvents();
        var main = PointsOf(Main);
        DriveThrough([main[0].Position, main[stopPoint].Position], 40f);
        CheckAt(main[stopPoint].Position, 0f, stopKmh);
        // The rest is driven at 15 km/h, above the stop threshold, so the single slow check at
        // stopPoint is the only one that can count.
        DriveThrough(Path(RightTurn).GetRange(stopPoint, 40 - stopPoint), 15f);
        Assert.Equal(1, events.GetValueOrDefault(expected));
        // The two verdicts together must add up to one, which rules out the other verdict being
        // raised as well.
        Assert.Equal(1, events.GetValueOrDefault(nameof(Monitor.ForceStopStopped)) + events.GetValueOrDefault(nameof(Monitor.ForceStopNotStopped)));
    }

    /// <summary>
    /// Entry points are zero-based, so 0 to 3 are the first four. Entering at point 4 raises
    /// neither verdict, although the car did stop.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void A_stop_line_is_judged_only_when_the_crossroad_is_entered_on_its_first_four_points(int entryPoint, bool judged)
    {
        Build(stopLine: true);
        var events = CountEvents();
        var main = PointsOf(Main);
        var connector = PointsOf(Main, RightTurn);
        DriveThrough([main[0].Position, main[18].Position], 30f);
        CheckAt(main[18].Position, 0f, 0f);
        // The slow roll to the end of the lane brings the tracked point next to the crossroad
        // before the jump.
        DriveThrough([main[18].Position, main[20].Position], 5f);
        // Hop straight from the end of the lane to the chosen point of the crossroad path.
        CheckAt(connector[entryPoint].Position, 45f, 10f);
        Assert.Equal((RightTurn, entryPoint), (Monitor.ConnectorFound, Monitor.PointFound));
        Assert.Equal(judged ? 1 : 0, events.GetValueOrDefault(nameof(Monitor.ForceStopStopped)));
        Assert.False(events.ContainsKey(nameof(Monitor.ForceStopNotStopped)));
    }

    /// <summary>
    /// Amber is reported as neither red nor green, so a null expectation means that both counts
    /// stay at zero.
    /// </summary>
    [Theory]
    [InlineData(SignalState.Red, nameof(TrafficRulesController.OnRedLightCrossing))]
    [InlineData(SignalState.Green, nameof(TrafficRulesController.OnGreenLightCrossing))]
    [InlineData(SignalState.Amber, null)]
    public void Entering_a_crossroad_reports_the_light_it_shows(SignalState state, string? expected)
    {
        Build(light: true);
        SetLight(state);
        var events = CountEvents();
        DriveThrough(Path(Straight), 40f);
        int red = events.GetValueOrDefault(nameof(Monitor.OnRedLightCrossing));
        int green = events.GetValueOrDefault(nameof(Monitor.OnGreenLightCrossing));
        Assert.Equal(expected is null ? 0 : 1, red + green);
        if (expected is not null) Assert.Equal(1, events[expected]);
    }

    /// <summary>
    /// Hazard lights (All) count as no indicator on a turn. Going straight raises no blinker event
    /// whatever is set.
    /// </summary>
    [Theory]
    [InlineData(RightTurn, IndicatorsOn.Right, nameof(TrafficRulesController.OnCorrectIndicator))]
    [InlineData(RightTurn, IndicatorsOn.Left, nameof(TrafficRulesController.OnWrongIndicator))]
    [InlineData(RightTurn, IndicatorsOn.Off, nameof(TrafficRulesController.OnNoIndicator))]
    [InlineData(RightTurn, IndicatorsOn.All, nameof(TrafficRulesController.OnNoIndicator))]
    [InlineData(LeftTurn, IndicatorsOn.Left, nameof(TrafficRulesController.OnCorrectIndicator))]
    [InlineData(LeftTurn, IndicatorsOn.Right, nameof(TrafficRulesController.OnWrongIndicator))]
    [InlineData(LeftTurn, IndicatorsOn.Off, nameof(TrafficRulesController.OnNoIndicator))]
    [InlineData(Straight, IndicatorsOn.Off, null)]
    [InlineData(Straight, IndicatorsOn.Right, null)]
    [InlineData(Straight, IndicatorsOn.Left, null)]
    [InlineData(Straight, IndicatorsOn.All, null)]
    public void Leaving_a_crossroad_judges_the_blinker_set_on_entry(int connector, IndicatorsOn indicator, string? expected)
    {
        Build();
        var events = CountEvents();
        // The whole path is driven because the verdict falls only when the car leaves the
        // connector.
        DriveThrough(Path(connector), 30f, indicator);
        int judged = events.GetValueOrDefault(nameof(Monitor.OnCorrectIndicator)) + events.GetValueOrDefault(nameof(Monitor.OnWrongIndicator)) + events.GetValueOrDefault(nameof(Monitor.OnNoIndicator));
        Assert.Equal(expected is null ? 0 : 1, judged);
        if (expected is not null) Assert.Equal(1, events[expected]);
    }

    [Fact]
    public void Only_the_blinker_at_the_entry_counts()
    {
        Build();
        var events = CountEvents();
        var path = Path(RightTurn);
        // Path index 22 is the connector's second point, so the car enters with the blinker off.
        // Switching it to the correct side from there on must not change the verdict.
        DriveThrough(path.GetRange(0, 23), 30f);
        Assert.NotEqual(-1, Monitor.ConnectorFound);
        DriveThrough(path.GetRange(22, path.Count - 22), 30f, IndicatorsOn.Right);
        Assert.Equal(1, events[nameof(Monitor.OnNoIndicator)]);
    }

    [Fact]
    public void A_car_put_back_on_the_road_from_inside_a_crossroad_is_not_judged_for_a_blinker_and_is_tracked_where_it_lands()
    {
        // The plugin is requested because ResetCar belongs to it, and SpawnCar adds it only on
        // request.
        Build(plugin: true);
        var points = new GameObject(Engine, "RespawnPoints");
        var back = new GameObject(Engine, "OnBack");
        back.Transform.SetParent(points.Transform);
        // The respawn pose lies on the southbound lane (x = 4) and faces south, so the reset car
        // is not on the opposite side.
        back.Transform.SetPositionAndRotation(new Vector3(4f, 0f, 34f), Rotations.Euler(0f, 180f, 0f));
        points.AddComponent<RespawnPoints>();
        var events = CountEvents();
        DriveThrough(Path(RightTurn).GetRange(0, 23), 30f);
        Assert.NotEqual(-1, Monitor.ConnectorFound);

        Car.GetComponent<CarGamePlugin>()!.ResetCar();
        // A kinematic body is not moved by gravity or forces, so the car stays where the reset put
        // it.
        Car.Rigid.IsKinematic = true;
        for (int i = 0; i < 3; i++) Monitor.Step();
        Assert.Equal((Back, -1), (Monitor.LaneFound, Monitor.ConnectorFound));
        Assert.Null(Monitor.EnteredConnector);
        Assert.False(Monitor.OppositeLane);
        // The blinker was off on entry, so treating the reset as leaving the crossroad would have
        // raised OnNoIndicator.
        Assert.Equal(0, events.GetValueOrDefault(nameof(Monitor.OnNoIndicator)) + events.GetValueOrDefault(nameof(Monitor.OnWrongIndicator)));
    }

    /// <summary>
    /// The result is the lane heading minus the connector heading: 0 to 45 gives 45, a right turn,
    /// and 90 to 0 gives -90, a left turn.
    /// </summary>
    [Theory]
    [InlineData(0f, 45f, 45f)]
    [InlineData(0f, 90f, 90f)]
    [InlineData(0f, -90f, -90f)]
    [InlineData(0f, 30f, 30f)]
    [InlineData(0f, -31f, -31f)]
    [InlineData(90f, 0f, -90f)]
    public void The_turn_between_two_directions_is_positive_to_the_right(float connectorHeading, float laneHeading, float expected)
    {
        // Both vectors point against the direction of travel, as the crossroad check builds them.
        static Vector3 Back(float heading) => -Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, heading, 0f));
        // The lane's vector goes first and the connector's second; swapping them flips the sign.
        // Reversing both vectors leaves the angle between them unchanged.
        Assert.Equal(expected, TrafficRulesController.TurnAngleBetween(Back(laneHeading), Back(connectorHeading)), 2);
    }

    [Fact]
    public void The_tracked_point_keeps_up_with_a_car_at_130_kmh()
    {
        Build();
        var path = Path(Straight);
        float kmh = 130f;
        float along = 0f;
        int segment = 0;
        int checks = 0;
        // Frame and physics step are both 1/60 s, replacing the 0.02 s set by RulesTest. The car
        // then moves 130 / 3.6 / 60 = 0.6 m per frame.
        Host.FrameTime = 1f / 60f;
        Engine.Time.FixedDeltaTime = 1f / 60f;
        while (segment + 1 < path.Count)
        {
            var a = path[segment];
            var b = path[segment + 1];
            float length = Vector3.Distance(a, b);
            var at = Vector3.Lerp(a, b, along / length);
            var rotation = Rotations.LookRotation(b - a);
            Car.Rigid.Teleport(at, rotation);
            Car.Rigid.Velocity = Vector3.Transform(Vector3.UnitZ, rotation) * (kmh / 3.6f);
            // Monitor.Step is not called here, so the tracking has to keep up through the
            // monitor's own checks as frames run.
            Host.RunFrames(1);
            // Samples every fifth frame, about 3 m of travel apart. The 94 m path takes roughly
            // 156 frames, which gives some 31 samples, above the 20 demanded at the end.
            if (Engine.Time.FrameCount % 5 == 1)
            {
                checks++;
                float distance = Vector3.Distance(Monitor.CurrentPoint!.Position, Car.Transform.Position);
                Assert.True(distance < 10f, $"the tracked point is {distance:0.0} m behind at check {checks}");
                Assert.True(Monitor.OnRoad);
            }
            along += kmh / 3.6f / 60f;
            // Carries the leftover distance into the next segment, so the speed stays even across
            // points. Segments of zero length are skipped too, which keeps the division by length
            // above valid.
            while (segment + 1 < path.Count && along >= Vector3.Distance(path[segment], path[segment + 1]))
            {
                along -= Vector3.Distance(path[segment], path[segment + 1]);
                segment++;
            }
        }
        Assert.True(checks > 20);
        Assert.Equal(North, Monitor.LaneFound);
    }
}
