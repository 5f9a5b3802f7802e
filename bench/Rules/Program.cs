using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Lanecraft.Engine;
using Lanecraft.Game.Rules;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Traffic;
using Lanecraft.Platform.Vehicles;

// A career lesson headless, as the game builds it: City_1 with its traffic, the gameplay scene (session, spawner,
// route, rule monitor, judge, popups, speed-limit board, assist switches) and the player's car, seatbelt on, driven
// round the city's lanes by a careful driver (the traffic's own: it signals, stops at red lights and stop lines).
// The same drive runs twice: once to warm the JIT (both its tiers, and every path the drive takes), then measured.
// Steady frames and judgement frames (a rule judged or a coin picked up: the progress written) are reported apart.
// Run: dotnet run -c Release --project bench/Rules [-- FRAMES [TRAFFIC_CARS]]   (RULES_BENCH_TYPES=1 lists what allocates)
// Exits 1 when steady frames allocate a byte a frame or more (the physics library may grow once).
int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 3600;
int? traffic = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int t) ? t : null;
const float FrameTime = 1f / 60f;
const int Settle = 3600;

int status = Drive(measure: false);
if (status != 0) return status;
BenchLesson.SettleJit();
return Drive(measure: true);

int Drive(bool measure)
{
    using var lesson = BenchLesson.Load("rules", "Route_1", FrameTime);
    if (lesson is null) return 1;
    var engine = lesson.Engine;
    var host = lesson.Host;
    var car = lesson.Car;
    if (traffic is { } count && engine.FindObjectOfType<TrafficSpawner>() is { } spawner) spawner.CarCount = count;
    var monitor = TrafficRulesController.Instance!;
    var network = engine.FindObjectOfType<RoadNetwork>()!;
    int popups = 0;
    bool judged = false;
    UIPopupController.Instance!.OnPopupShown += (_, _) =>
    {
        popups++;
        judged = true;
    };
    // A coin picked up on the way writes the gold: a frame of progress written too.
    Action<int> coin = _ => judged = true;
    GameConfig.OnGoldValueChanged += coin;
    car.GetComponent<CarGamePlugin>()!.Seatbelt = true;
    if (!host.RunUntil(() => monitor.CurrentPoint is not null, 600))
    {
        Console.Error.WriteLine("rules bench: the rule monitor never found the car on a lane");
        return 1;
    }
    car.GameObject.AddComponent<RoamingDriver>().Start(network, engine.FindObjectOfType<TrafficManager>()!, monitor.LaneFound);
    // Settling pauses too: the second tier compiles in the background, for methods that turn hot only now.
    for (int i = 0; i < Settle; i += 300)
    {
        host.RunFrames(300);
        Thread.Sleep(100);
    }

    long compiledBefore = JitInfo.GetCompiledMethodCount();
    using var sampler = measure && Environment.GetEnvironmentVariable("RULES_BENCH_TYPES") is not null ? new AllocationSampler() : null;
    var steady = new List<double>(frames);
    var judgement = new List<double>();
    long steadyBytes = 0, judgementBytes = 0;
    int allocatingSteady = 0;
    int offRoad = 0, collections = GC.CollectionCount(0);
    double driven = 0;
    popups = 0;
    for (int i = 0; i < frames; i++)
    {
        judged = false;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        engine.Step(FrameTime);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        (judged ? judgement : steady).Add(ms);
        if (judged) judgementBytes += bytes;
        else steadyBytes += bytes;
        if (!judged && bytes > 0) allocatingSteady++;
        if (!monitor.OnRoad) offRoad++;
        driven += Math.Abs(car.Speed) / 3.6 * FrameTime;
    }
    GameConfig.OnGoldValueChanged -= coin;
    if (!measure) return 0;
    sampler?.Print();
    Console.WriteLine($"lesson City_1 Route_1: {frames} frames of {FrameTime * 1000:F1} ms game time after {Settle} to settle, " +
        $"on a warm JIT ({JitInfo.GetCompiledMethodCount() - compiledBefore} methods compiled while measuring)");
    Console.WriteLine($"traffic cars: {engine.FindObjectOfType<TrafficManager>()?.Agents.Count ?? 0}, driven: {driven:F0} m, " +
        $"frames off the road: {offRoad}, popups shown: {popups}, mistakes: {GameConfig.LevelMistakes}");
    Report("steady frames:   ", steady, steadyBytes);
    Report("judgement frames:", judgement, judgementBytes);
    Console.WriteLine($"steady frames that allocated: {allocatingSteady}, gen-0 collections: {GC.CollectionCount(0) - collections}");
    // A steady frame makes no garbage; the physics library may grow its own contact store once when the drive
    // reaches a new peak of contacts (about a kilobyte in a minute), which stays under a byte a frame.
    return steadyBytes < steady.Count ? 0 : 1;
}

static void Report(string what, List<double> times, long bytes)
{
    if (times.Count == 0)
    {
        Console.WriteLine($"{what} none");
        return;
    }
    times.Sort();
    Console.WriteLine($"{what} {times.Count,5}, median {times[times.Count / 2]:F3} ms (p90 {times[times.Count * 9 / 10]:F3} ms, max {times[^1]:F3} ms), " +
        $"{bytes / (double)times.Count:F1} bytes allocated each ({bytes} in all)");
}

/// <summary>
/// A careful driver that roams the city: a traffic agent of the traffic manager (so it keeps its distance, signals,
/// stops at red lights and stop lines) that the car chases through its own pedals, wheel and blinkers.
/// </summary>
internal sealed class RoamingDriver : Component
{
    private readonly TrafficAgent m_agent = new(seed: 7) { HasOwnBody = true };
    private RoadNetwork? m_network;

    public void Start(RoadNetwork network, TrafficManager manager, int lane)
    {
        m_network = network;
        var car = GetComponent<VehicleController>()!;
        float along = network.Lanes[lane].Path.Project(Transform.Position, out _);
        m_agent.Place(network, lane, along, car.Speed / 3.6f, seed: 7);
        manager.Add(m_agent, null);
    }

    protected override void OnFixedUpdate()
    {
        var car = GetComponent<VehicleController>();
        if (car is null || m_network is null || !m_agent.IsOnNetwork) return;
        m_agent.Follow(m_network, Transform.Position, Transform.Forward, car.Speed / 3.6f);
        AutopilotControls.Apply(car, m_agent, m_network);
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
