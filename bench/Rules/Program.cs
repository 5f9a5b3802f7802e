using System.Diagnostics;
using System.Globalization;
using Lanecraft.Content.City;
using Lanecraft.Content.Scenes;
using Lanecraft.Engine;
using Lanecraft.Game.Rules;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;
using Lanecraft.Platform.Traffic;
using Lanecraft.Platform.Vehicles;

// A career lesson headless, as the game builds it: City_1 with its traffic, the gameplay scene (session, spawner,
// route, rule monitor, judge, popups, speed-limit board, assist switches) and the player's car, driven along its
// lanes at a steady 40 km/h. Measures the median cost of a frame and the bytes allocated per frame while it drives.
// Run: dotnet run -c Release --project bench/Rules [-- FRAMES [TRAFFIC_CARS]]   (RULES_BENCH_TYPES=1 lists what allocates)
int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 1200;
int? traffic = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int t) ? t : null;
const float FrameTime = 1f / 60f;

string data = Directory.CreateTempSubdirectory("lanecraft-rules-bench-").FullName;
try
{
    using var engine = new GameEngine();
    engine.Prefs = PrefsStore.Open(Path.Combine(data, "prefs.db"), engine.Log);
    var host = new HeadlessHost(engine, FrameTime);
    CityCatalogue.Register(engine);
    SpineCatalogue.Register(engine);
    GameConfig.FreePlay = false;
    GameConfig.Multiplayer = false;
    GameConfig.CurrentRoute = "Route_1";
    LevelLoader.LoadLevel(City1Plan.Name);
    if (!host.RunUntil(() => engine.FindObjectOfType<CarSpawner>()?.Player is not null && engine.FindObjectOfType<LevelLoader>() is null, 3000))
    {
        Console.Error.WriteLine("rules bench: the lesson did not load with a car at the start");
        return 1;
    }
    var car = engine.FindObjectOfType<CarSpawner>()!.Player!;
    if (traffic is { } count && engine.FindObjectOfType<TrafficSpawner>() is { } spawner) spawner.CarCount = count;
    var monitor = TrafficRulesController.Instance!;
    var network = engine.FindObjectOfType<RoadNetwork>()!;
    int popups = 0;
    UIPopupController.Instance!.OnPopupShown += (_, _) => popups++;
    var lane = new LaneDriver(car, monitor, network);
    engine.Physics.PreStep += lane.Steer;
    car.CruiseSpeed = 40f;

    host.RunFrames(300);
    using var sampler = Environment.GetEnvironmentVariable("RULES_BENCH_TYPES") is null ? null : new AllocationSampler();
    var times = new double[frames];
    long before = GC.GetAllocatedBytesForCurrentThread();
    int collections = GC.CollectionCount(0);
    for (int i = 0; i < frames; i++)
    {
        long start = Stopwatch.GetTimestamp();
        engine.Step(FrameTime);
        times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
    engine.Physics.PreStep -= lane.Steer;
    sampler?.Print();
    Array.Sort(times);
    Console.WriteLine($"lesson City_1 Route_1, {frames} frames of {FrameTime * 1000:F1} ms game time after 300 to settle");
    Console.WriteLine($"traffic cars: {engine.FindObjectOfType<TrafficManager>()?.Agents.Count ?? 0}, car speed at the end: {car.Speed:F1} km/h, on the road: {monitor.OnRoad}, popups shown: {popups}");
    Console.WriteLine($"frame median:     {times[frames / 2]:F3} ms (p90 {times[frames * 9 / 10]:F3} ms, max {times[^1]:F3} ms)");
    Console.WriteLine($"allocated/frame:  {allocated / (double)frames:F1} bytes ({allocated} in all, {GC.CollectionCount(0) - collections} gen-0 collections)");
    return 0;
}
finally
{
    try
    {
        Directory.Delete(data, recursive: true);
    }
    catch (IOException)
    {
    }
}

/// <summary>Keeps the car on the lane the monitor tracks: it steers for a point eight metres along that lane or crossroad path.</summary>
internal sealed class LaneDriver(VehicleController car, TrafficRulesController monitor, RoadNetwork network)
{
    public void Steer(float dt)
    {
        if (monitor.CurrentPoint is null) return;
        var path = network.GetPath(monitor.LaneFound, monitor.ConnectorFound);
        var pos = car.Transform.Position;
        float s = path.Project(pos, out _) + 8f;
        var aim = s <= path.Length || monitor.ConnectorFound >= 0 || network.Lanes[monitor.LaneFound].Connectors.Length == 0
            ? path.PositionAt(MathF.Min(s, path.Length))
            : network.Lanes[monitor.LaneFound].Connectors[0].Path.PositionAt(s - path.Length);
        var local = car.Transform.InverseTransformDirection(aim - pos);
        float steer = MathF.Atan2(2f * 2.6f * local.X, MathF.Max(local.LengthSquared(), 1f)) * Maths.Rad2Deg;
        car.SteerInput = Math.Clamp(steer / MathF.Max(car.SteerAngle, 1f), -1f, 1f);
    }
}

/// <summary>With RULES_BENCH_TYPES set: the runtime's allocation samples (one about every 100 KB), by type.</summary>
internal sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
{
    private readonly Dictionary<string, int> m_types = new();

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName != "GCAllocationTick_V4" || e.Payload is null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        string type = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        lock (m_types) m_types[type] = m_types.GetValueOrDefault(type) + 1;
    }

    public void Print()
    {
        lock (m_types) foreach (var (type, count) in m_types.OrderByDescending(t => t.Value)) Console.WriteLine($"  {count,4} samples  {type}");
    }
}
