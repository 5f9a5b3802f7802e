using System.Diagnostics;

namespace Lanecraft.Controls.Bench;

/// <summary>Runs frames after a warm-up and reports the time and the bytes the measuring thread allocated per frame.</summary>
internal static class FrameMeter
{
    public readonly record struct Result(string Name, int Frames, double MicrosecondsPerFrame, double BytesPerFrame);

    public static Result Measure(string name, int warmup, int frames, Action frame)
    {
        for (int i = 0; i < warmup; i++) frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) frame();
        var elapsed = Stopwatch.GetElapsedTime(start);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return new Result(name, frames, elapsed.TotalMilliseconds * 1000.0 / frames, (double)allocated / frames);
    }
}
