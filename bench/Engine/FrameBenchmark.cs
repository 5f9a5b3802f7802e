using BenchmarkDotNet.Attributes;

namespace Lanecraft.Engine.Bench;

[MemoryDiagnoser]
public class FrameBenchmark
{
    private SteadyFrameWorld m_world = null!;

    [GlobalSetup]
    public void Setup() => m_world = new SteadyFrameWorld();

    [GlobalCleanup]
    public void Cleanup() => m_world.Dispose();

    /// <summary>One engine frame: 1,000 updating components, 200 live tweens, 200 waiting routines.</summary>
    [Benchmark]
    public void SteadyFrame() => m_world.Frame();
}
