using System.Diagnostics;
using Lanecraft.Audio.Bench;

// The software mixer's cost per frame with sixteen sources playing, and the bytes a steady frame allocates:
// the whole engine frame rendering the mix (as with a sound device), the mixer's rendering alone, and the
// same frame with no output (no device: playback only moves on).
// Run: dotnet run -c Release --project bench/Audio [-- FRAMES]
int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 6000;
const int Warmup = 3000;
var results = new List<(string Name, double Micros, double Bytes)>();

using (var world = new MixWorld(withOutput: true))
{
    results.Add(Measure("engine frame, 16 sources, mix rendered", world.Frame));
    var block = new float[735 * 2];
    results.Add(Measure("mixer alone, 735 frames (1/60 s)", () => world.Engine.Audio.Mixer.Render(block)));
}
using (var silent = new MixWorld(withOutput: false))
    results.Add(Measure("engine frame, 16 sources, no device", silent.Frame));

bool clean = true;
foreach (var (name, micros, bytes) in results)
{
    Console.WriteLine($"{name,-42} {micros,8:0.0} µs/frame {bytes,8:0.##} bytes/frame ({frames} frames)");
    clean &= bytes == 0;
}
return clean ? 0 : 1;

(string, double, double) Measure(string name, Action frame)
{
    for (int i = 0; i < Warmup; i++) frame();
    long before = GC.GetAllocatedBytesForCurrentThread();
    long start = Stopwatch.GetTimestamp();
    for (int i = 0; i < frames; i++) frame();
    var elapsed = Stopwatch.GetElapsedTime(start);
    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
    return (name, elapsed.TotalMilliseconds * 1000.0 / frames, (double)allocated / frames);
}
