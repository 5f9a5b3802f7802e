/*
 * Tests a city's routes one at a time, each in a fresh GameEngine so that no traffic or car
 * carries over to the next. Run collects the outcomes and turns them into JSON lines and an exit
 * code; DriveRoute loads, validates and simulates one route. Its frame loop advances the engine
 * and then reads the gates and the contacts from the agents' positions, with Overlap doing the
 * footprint test. A route that cannot be driven is reported and the remaining ones still run.
 */
using Lanecraft.Content.City;
using Lanecraft.Content.Routes;
using Lanecraft.Engine;
using Lanecraft.Game.Routes;
using Lanecraft.Platform.Traffic;
using System.Numerics;
using System.Text.Json.Serialization;

namespace Lanecraft.App;

/// <summary>
/// Checks every lesson route of a city: reads and validates each file, then lets the autopilot drive it among
/// the traffic and reports the gates passed, whether it parked at the finish, how long it took, red lights
/// run and collisions. Succeeds only when every route is driven cleanly.
/// </summary>
public sealed class RouteCheckScenario : IScenario
{
    private const float FrameTime = 1f / 60f;
    /// <summary>
    /// Half the edge of the box around a gate, so the box is 8 units wide on each axis.
    /// </summary>
    private const float GateHalfSize = 4f;

    public string Name => "route-check";

    public string Summary => "validate and drive every route of a city with the autopilot [--level City_1] [--traffic N] [--max-seconds S]";

    public int Run(ScenarioContext context)
    {
        string level = context.Options.Get("level", City1Plan.Name);
        int traffic = context.Options.GetInt("traffic", 30, 0, 100);
        int maxSeconds = context.Options.GetInt("max-seconds", 900, 10, 10_000);
        var files = RouteCatalogue.Files(level).ToList();
        if (files.Count == 0) return context.Fail($"no routes for the level \"{level}\"");

        bool allPassed = true;
        // Held as object because RouteResult is private to this class; the serializer then works
        // from the runtime type and still writes its properties.
        var results = new List<(int Number, object Result)>();
        foreach (var (file, name) in files)
        {
            var result = DriveRoute(level, file, name, traffic, maxSeconds, out int number, out string? error);
            if (error is not null)
            {
                context.Errors.WriteLine($"lanecraft: {error}");
                allPassed = false;
            }
            // Without a result there is no line to print, but the error above has already made the
            // whole run fail.
            if (result is null) continue;
            if (!result.Passed) context.Errors.WriteLine($"lanecraft: {result.Route} of {level} failed: {string.Join("; ", result.Faults())}.");
            allPassed &= result.Passed;
            results.Add((number, result));
        }
        // Results are printed by route number after all the drives, whatever order the files came
        // in.
        foreach (var (_, result) in results.OrderBy(r => r.Number)) context.WriteResult(result);
        return allPassed ? 0 : 1;
    }

    /// <summary>
    /// Returns null with an error when the route could not be loaded or checked, and a failed
    /// result with an error when the autopilot refuses it. A finished simulation has no error, and
    /// its faults are in the result.
    /// </summary>
    private static RouteResult? DriveRoute(string level, string file, string name, int traffic, int maxSeconds, out int number, out string? error)
    {
        number = 0;
        error = null;
        using var engine = new GameEngine();
        CityCatalogue.Register(engine);
        engine.Scenes.Load(level);
        var network = engine.FindObjectOfType<RoadNetwork>();
        if (network is null)
        {
            error = $"the level {level} has no road network";
            return null;
        }
        Route route;
        try
        {
            // A null from Load is turned into the same exception as a malformed file, so one catch
            // handles both.
            route = engine.Resources.Load<Route>($"Routes/{level}/{name}") ?? throw new RouteFormatException(file, "not a route");
            RouteNetworkCheck.Check(file, route, network);
        }
        catch (RouteFormatException e)
        {
            error = e.Message;
            return null;
        }
        number = route.Number;
        var spawner = engine.FindObjectOfType<TrafficSpawner>()!;
        // Set before the first frame is run, as is the camera below.
        spawner.CarCount = traffic;

        var cameraObject = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FarClipPlane = 400f;
        spawner.Camera = camera;
        var car = new GameObject(engine, "Autopilot car");
        var autopilot = car.AddComponent<Autopilot>();
        var gates = route.Pairs.Select(p => p.B.Position).ToArray();
        try
        {
            autopilot.Drive(route.Start.Position, gates, route.Finish.Position);
        }
        catch (InvalidOperationException e)
        {
            error = $"{file}: {e.Message}";
            // ReachedFinish is false here, so the result cannot pass even for a route with no
            // gates, where 0 of 0 would match.
            return new RouteResult(name, gates.Length, 0, false, 0, 0, 0);
        }

        var host = new HeadlessHost(engine, FrameTime);
        var passed = new bool[gates.Length];
        var touching = new HashSet<TrafficAgent>();
        int collisions = 0;
        var agent = autopilot.Agent;
        var manager = engine.FindObjectOfType<TrafficManager>()!;
        // The limit is simulated time, not time on the clock: 900 seconds come to about 54,000
        // frames.
        int maxFrames = (int)(maxSeconds / FrameTime);
        int frame = 0;
        for (; frame < maxFrames && !agent.Finished; frame++)
        {
            // The camera and the spawner are moved before the frame runs, so the traffic is
            // handled around where the car is now.
            Follow(cameraObject.Transform, agent);
            spawner.Transform.Position = cameraObject.Transform.Position;
            host.RunFrames(1);
            for (int g = 0; g < gates.Length; g++)
            {
                var d = agent.Position - gates[g];
                // A gate stays passed once the car's centre has been inside its box, and the order
                // of the gates is not checked. An offset of (3, 0, -3.9) counts; (4, 0, 0) does
                // not, as the limit is strict.
                if (MathF.Abs(d.X) < GateHalfSize && MathF.Abs(d.Z) < GateHalfSize && MathF.Abs(d.Y) < GateHalfSize) passed[g] = true;
            }
            foreach (var other in manager.Agents)
            {
                if (other == agent) continue;
                bool overlap = Overlap(agent, other);
                // Counts contacts, not frames: Add returns true only when the car was not yet
                // touching. An overlap of 30 frames is one collision; parting and meeting again
                // makes it two.
                if (overlap && touching.Add(other)) collisions++;
                else if (!overlap) touching.Remove(other);
            }
        }
        return new RouteResult(name, gates.Length, passed.Count(p => p), agent.Finished, Math.Round(frame * FrameTime, 2), agent.RedLightsRun, collisions);
    }

    /// <summary>
    /// Puts the eye 7 behind and 3 above the car, looking at a point 6 ahead of it. For a car at
    /// the origin facing +Z, the eye is at (0, 3, -7) and looks along (0, -3, 13).
    /// </summary>
    private static void Follow(Transform camera, TrafficAgent agent)
    {
        var eye = agent.Position - agent.Forward * 7f + new Vector3(0f, 3f, 0f);
        camera.SetPositionAndRotation(eye, Rotations.LookRotation(agent.Position + agent.Forward * 6f - eye));
    }

    /// <summary>Whether two cars' footprints (rectangles on the ground) overlap.</summary>
    private static bool Overlap(TrafficAgent a, TrafficAgent b)
    {
        // The cheap test comes first: 49 is 7 squared, so cars with centres more than 7 apart are
        // skipped. That holds only while the half-diagonals of the two cars add up to no more than
        // 7.
        if (!b.IsOnNetwork || Vector3.DistanceSquared(a.Position, b.Position) > 49f) return false;
        // Separating axis test: two rectangles are apart exactly when their projections leave a
        // gap along one of their own side directions, so these four axes are enough. Height is
        // ignored.
        Span<Vector2> axes = [Ground(a.Forward), Perp(Ground(a.Forward)), Ground(b.Forward), Perp(Ground(b.Forward))];
        foreach (var axis in axes)
        {
            float ra = Extent(a, axis), rb = Extent(b, axis);
            float d = MathF.Abs(Vector2.Dot(new Vector2(b.Position.X - a.Position.X, b.Position.Z - a.Position.Z), axis));
            // One gap settles it. Cars that just touch, with d equal to ra + rb, count as
            // overlapping.
            if (d > ra + rb) return false;
        }
        return true;
    }

    /// <summary>
    /// Half the length of the car's shadow on a unit axis. With a half length of 2 and a half width
    /// of 1, an axis at 45 degrees gives 2 × 0.707 + 1 × 0.707, about 2.12.
    /// </summary>
    private static float Extent(TrafficAgent car, Vector2 axis)
    {
        var f = Ground(car.Forward);
        return car.HalfLength * MathF.Abs(Vector2.Dot(f, axis)) + car.HalfWidth * MathF.Abs(Vector2.Dot(Perp(f), axis));
    }

    /// <summary>
    /// The vector needs a horizontal part: one pointing straight up would normalize a zero vector
    /// and give NaN.
    /// </summary>
    private static Vector2 Ground(Vector3 v) => Vector2.Normalize(new Vector2(v.X, v.Z));

    private static Vector2 Perp(Vector2 v) => new(-v.Y, v.X);

    /// <summary>
    /// The property: target is needed because an attribute on a positional record parameter
    /// otherwise lands on the constructor parameter, where the JSON name would have no effect.
    /// </summary>
    private sealed record RouteResult(
        [property: JsonPropertyName("route")] string Route,
        [property: JsonPropertyName("gates")] int Gates,
        [property: JsonPropertyName("gatesPassed")] int GatesPassed,
        [property: JsonPropertyName("reachedFinish")] bool ReachedFinish,
        [property: JsonPropertyName("seconds")] double Seconds,
        [property: JsonPropertyName("redLightsRun")] int RedLightsRun,
        [property: JsonPropertyName("collisions")] int Collisions)
    {
        [JsonIgnore]
        public bool Passed => GatesPassed == Gates && ReachedFinish && RedLightsRun == 0 && Collisions == 0;

        /// <summary>
        /// Each line mirrors one condition of Passed, so the two must change together; otherwise a
        /// route could fail with an empty list of reasons.
        /// </summary>
        public IEnumerable<string> Faults()
        {
            if (GatesPassed < Gates) yield return $"passed {GatesPassed} of {Gates} gates";
            if (!ReachedFinish) yield return $"did not park at the finish within {Seconds:0.##} s";
            if (RedLightsRun > 0) yield return $"ran {RedLightsRun} red light{(RedLightsRun == 1 ? "" : "s")}";
            if (Collisions > 0) yield return $"{Collisions} collision{(Collisions == 1 ? "" : "s")} with traffic";
        }
    }
}
