using Lanecraft.Engine;

namespace Lanecraft.Game.Vehicle;

/// <summary>A police siren's wail: a horn tone that sweeps slowly up and down between two pitches.</summary>
public sealed class SirenGenerator : IAudioGenerator
{
    public const float LowHz = 650f;
    public const float HighHz = 1350f;
    public const float SweepSeconds = 4.2f;

    private double m_phase;
    private float m_sweep;

    public float Volume { get; set; } = 0.5f;

    public void Fill(Span<float> buffer, int sampleRate)
    {
        float dt = 1f / sampleRate;
        for (int i = 0; i < buffer.Length; i++)
        {
            m_sweep += dt / SweepSeconds;
            if (m_sweep >= 1f) m_sweep -= 1f;
            float rise = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * m_sweep);
            m_phase += (LowHz + (HighHz - LowHz) * rise) / sampleRate;
            if (m_phase >= 1.0) m_phase -= 1.0;
            float p = (float)(m_phase * 2.0 * Math.PI);
            // The odd harmonics of a square wave, fading fast: the horn's hard but not harsh tone.
            buffer[i] = (MathF.Sin(p) + MathF.Sin(3f * p) / 4f + MathF.Sin(5f * p) / 12f) * Volume;
        }
    }
}
