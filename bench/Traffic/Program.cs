using System.Diagnostics;
using System.Numerics;
using Lanecraft.Content.City;
using Lanecraft.Engine;
using Lanecraft.Platform.Traffic;

// City_1 with forty traffic cars, its six signalled crossroads and the spawner following a camera that drives
// round the ring: the cost of one frame (60 per second) of the whole city headless, beside the same city with
// the fleet held steady (spawner paused), with no traffic, and with 200 cars asked (most of them wait parked in
// the pool, where they must cost nothing), and the bytes a warmed-up frame allocates.
// Run: dotnet run -c Release --project bench/Traffic [-- FRAMES]
int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 6000;
const float FrameTime = 1f / 60f;

var crowd = Measure(200, spawnerRuns: true);
var full = Measure(40, spawnerRuns: true);
var steady = Measure(40, spawnerRuns: false);
var empty = Measure(0, spawnerRuns: true);
Console.WriteLine($"frames measured: {frames} ({frames * FrameTime:F0} s of play), traffic cars: {full.Cars}");
Console.WriteLine($"city frame, traffic and spawner:      {full.Seconds * 1000:F3} ms, {full.Bytes / (double)frames:F2} bytes allocated");
Console.WriteLine($"city frame, 200 cars asked ({crowd.Cars} on the road, the rest parked): {crowd.Seconds * 1000:F3} ms, {crowd.Bytes / (double)frames:F2} bytes allocated");
Console.WriteLine($"city frame, traffic, spawner paused:  {steady.Seconds * 1000:F3} ms, {steady.Bytes / (double)frames:F2} bytes allocated");
Console.WriteLine($"city frame without traffic:           {empty.Seconds * 1000:F3} ms, {empty.Bytes / (double)frames:F2} bytes allocated");
Console.WriteLine($"traffic's share per frame:            {(full.Seconds - empty.Seconds) * 1000:F3} ms");
return 0;

(double Seconds, long Bytes, int Cars) Measure(int traffic, bool spawnerRuns)
{
    using var engine = new GameEngine();
    CityCatalogue.Register(engine);
    engine.Scenes.Load(City1Plan.Name);
    var spawner = engine.FindObjectOfType<TrafficSpawner>()!;
    spawner.CarCount = traffic;
    var network = engine.FindObjectOfType<RoadNetwork>()!;
    var camera = engine.Find("City View Camera")!.Transform;
    // The camera drives round the ring road's first lane at 8 m/s.
    var ring = network.Lanes[0].Path;
    float along = 0f;
    void Tick()
    {
        along = (along + 8f * FrameTime) % ring.Length;
        var p = ring.PositionAt(along);
        camera.SetPositionAndRotation(p + new Vector3(0f, 3f, 0f), Rotations.LookRotation(ring.DirectionAt(along)));
        spawner.Transform.Position = camera.Position;
        engine.Step(FrameTime);
    }
    for (int i = 0; i < 60 * 60; i++) Tick();
    spawner.Enabled = spawnerRuns;
    GC.Collect();
    var clock = new Stopwatch();
    long before = GC.GetAllocatedBytesForCurrentThread();
    clock.Start();
    for (int i = 0; i < frames; i++) Tick();
    clock.Stop();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    return (clock.Elapsed.TotalSeconds / frames, bytes, spawner.ActiveCount);
}
