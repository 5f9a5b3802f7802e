using Lanecraft.Engine;

namespace Lanecraft.Platform.Vehicles;

/// <summary>
/// A car engine's note: firing pulses at the rate the cylinders fire for <see cref="Rpm"/>, with harmonics and a
/// little roughness that grow with <see cref="Load"/>. Keeps its phase between blocks so the pitch glides.
/// </summary>
public sealed class EngineNoteGenerator : IAudioGenerator
{
    private double m_phase;
    private float m_noise;
    private uint m_seed = 0x9E3779B9;

    public float Rpm { get; set; } = 800f;

    /// <summary>Throttle load 0..1.</summary>
    public float Load { get; set; }

    public int Cylinders { get; set; } = 4;

    public float Volume { get; set; } = 0.5f;

    /// <summary>Firing frequency in Hz: a four-stroke fires each cylinder once every two turns.</summary>
    public float FiringFrequency => Math.Max(Rpm, 0f) / 60f * Math.Max(Cylinders, 1) / 2f;

    public void Fill(Span<float> buffer, int sampleRate)
    {
        double step = FiringFrequency / sampleRate;
        float load = Maths.Clamp01(Load);
        float rough = 0.15f + 0.35f * load;
        for (int i = 0; i < buffer.Length; i++)
        {
            m_phase += step;
            if (m_phase >= 1.0) m_phase -= Math.Floor(m_phase);
            float p = (float)(m_phase * 2.0 * Math.PI);
            float tone = MathF.Sin(p) * 0.6f + MathF.Sin(2f * p) * (0.2f + 0.3f * load) + MathF.Sin(3f * p) * 0.12f * load;
            m_seed = m_seed * 1664525u + 1013904223u;
            float white = (m_seed >> 8) / 8388608f - 1f;
            m_noise += (white - m_noise) * 0.2f;
            buffer[i] = Math.Clamp((tone + m_noise * rough) * Volume * (0.55f + 0.45f * load), -1f, 1f);
        }
    }
}
