using System.Diagnostics;
using BenchmarkDotNet.Running;
using Lanecraft.Engine.Bench;

// --quick: a plain measurement (seconds, not minutes); otherwise BenchmarkDotNet's full run.
if (args.Contains("--quick"))
{
    long allocated;
    using (var world = new SteadyFrameWorld()) allocated = Measure("steady frame (1000 components, 200 tweens, 200 routines)", world.Frame);
    // One engine at a time.
    using (var menu = new MenuWalkWorld()) allocated += Measure("menu walked with the arrows (30 buttons, focus shown)", menu.Frame);
    return allocated == 0 ? 0 : 1;
}
BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmark).Assembly).Run(args);
return 0;

static long Measure(string what, Action frame)
{
    const int frames = 20_000;
    for (int i = 0; i < 2_000; i++) frame();
    // The stopwatch is made before the allocation count starts: it is an object too.
    var watch = new Stopwatch();
    long before = GC.GetAllocatedBytesForCurrentThread();
    watch.Start();
    for (int i = 0; i < frames; i++) frame();
    watch.Stop();
    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
    Console.WriteLine($"{what}: {watch.Elapsed.TotalMilliseconds * 1000 / frames:0.0} µs/frame, {(double)allocated / frames:0.##} bytes allocated/frame over {frames} frames");
    return allocated;
}
