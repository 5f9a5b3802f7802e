using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Lanecraft.Game.Report;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Traffic;

// The lesson recorder in a real lesson: City_1 with its traffic, the gameplay scene as the game builds it, and the
// autopilot driving Route_3 (through the busiest streets; another route can be named). Measures what recording one
// fixed step costs (the car, the traffic cars near it and every light onto the ring, the path, the replay windows)
// and the bytes it allocates; that step is all the recorder does per frame (an entry is made only when a popup
// shows, and the report kept when the lesson ends). Exit code 1 when a step allocates.
// Run: dotnet run -c Release --project bench/Report [-- FRAMES [ROUTE]]
int steps = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 2400;
const float FrameTime = 1f / 60f;
const int CallsPerStep = 50;

using var lesson = BenchLesson.Load("report", args.Length > 1 ? args[1] : "Route_3", FrameTime);
if (lesson is null) return 1;
var engine = lesson.Engine;
var host = lesson.Host;
var car = lesson.Car;
var route = engine.FindObjectOfType<RouteManager>()!.CurrentRoute!;
var gates = new Vector3[route.Pairs.Count];
for (int i = 0; i < gates.Length; i++) gates[i] = route.Pairs[i].B.Position;
// Belted in, so the lesson runs clean: what is measured is the steady recording, not the judgements.
car.GetComponent<CarGamePlugin>()!.Seatbelt = true;
car.GameObject.AddComponent<Autopilot>().Drive(route.Start.Position, gates, route.Finish.Position);
var recorder = engine.FindObjectOfType<LessonRecorder>()!;
host.RunFrames(300);
float dt = engine.Time.FixedDeltaTime;
// Warm up the calls below as well, so the measuring loop runs the optimised code.
for (int i = 0; i < 200; i++)
{
    engine.Step(FrameTime);
    for (int k = 0; k < CallsPerStep; k++) recorder.Record(dt);
}
BenchLesson.SettleJit();

// The recording of one step, called on its own between the world's frames so it is timed alone.
var times = new double[steps];
long recordBytes = 0;
int near = 0;
long nearSum = 0;
for (int i = 0; i < steps; i++)
{
    engine.Step(FrameTime);
    long between = GC.GetAllocatedBytesForCurrentThread();
    var newest = recorder.Ring![recorder.Ring.Count - 1];
    nearSum += newest.TrafficCount;
    near = Math.Max(near, newest.TrafficCount);
    long start = Stopwatch.GetTimestamp();
    for (int k = 0; k < CallsPerStep; k++) recorder.Record(dt);
    times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / CallsPerStep;
    recordBytes += GC.GetAllocatedBytesForCurrentThread() - between;
}
var ring = recorder.Ring!;
int active = engine.FindObjectOfType<TrafficSpawner>()?.ActiveCount ?? 0;
int judged = recorder.Report!.Judgements.Count;
Array.Sort(times);
long tapeBytes = TapeBytes(ring.Capacity, ring.Lights);
Console.WriteLine($"lesson City_1 {route.Name} with the autopilot, {steps} frames after 500 to settle and a settled JIT; fixed step {dt * 1000:F1} ms");
Console.WriteLine($"traffic cars {active}, within 80 m of the car {nearSum / (double)steps:F1} on average, at most {near}, light groups per sample: {ring.Lights}, judgements so far: {judged}");
Console.WriteLine($"recording a step: median {times[steps / 2]:F2} µs (p90 {times[steps * 9 / 10]:F2} µs, max {times[^1]:F2} µs)");
Console.WriteLine($"allocated:        {recordBytes / (double)(steps * CallsPerStep):F3} bytes per recorded step ({recordBytes} in {steps * CallsPerStep} steps)");
Console.WriteLine($"memory:           ring {tapeBytes / 1024.0:F0} KiB ({ring.Capacity} samples), at most {LessonRecorder.MaxClips} clips of the same: {tapeBytes * (LessonRecorder.MaxClips + 1) / 1048576.0:F1} MiB in all");
return recordBytes == 0 ? 0 : 1;

static long TapeBytes(int capacity, int lights)
{
    long before = GC.GetAllocatedBytesForCurrentThread();
    GC.KeepAlive(new DriveTape(capacity, lights));
    return GC.GetAllocatedBytesForCurrentThread() - before;
}
