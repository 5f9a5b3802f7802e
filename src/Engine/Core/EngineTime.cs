namespace Lanecraft.Engine;

/// <summary>The engine's clocks. Inside a fixed step <see cref="DeltaTime"/> is the fixed step length.</summary>
public sealed class EngineTime
{
    private float m_timeScale = 1f;
    private float m_fixedDeltaTime = 0.02f;

    /// <summary>Frames completed so far; the first frame is number 0.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>Scaled seconds of this frame, or the fixed step inside a fixed step.</summary>
    public float DeltaTime => InFixedStep ? m_fixedDeltaTime : FrameDeltaTime;

    internal float FrameDeltaTime { get; set; }

    public float UnscaledDeltaTime { get; internal set; }

    public float FixedDeltaTime
    {
        get => m_fixedDeltaTime;
        set => m_fixedDeltaTime = value > 1e-4f ? value : throw new ArgumentOutOfRangeException(nameof(value), "fixed step must be positive");
    }

    public float TimeScale
    {
        get => m_timeScale;
        set => m_timeScale = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "time scale cannot be negative");
    }

    /// <summary>The longest scaled time one frame may owe the fixed steps; the rest is dropped so a slow frame never spirals.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scaled seconds since the engine started (the fixed-step clock inside a fixed step).</summary>
    public double Time => InFixedStep ? FixedTime : ScaledTime;

    internal double ScaledTime { get; set; }

    public double FixedTime { get; internal set; }

    /// <summary>Real seconds since the engine started, unaffected by the time scale.</summary>
    public double UnscaledTime { get; internal set; }

    public bool InFixedStep { get; internal set; }

    internal double FixedAccumulator { get; set; }
}
