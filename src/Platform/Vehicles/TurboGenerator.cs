/*
 * Builds a turbocharger's sound block by block from a rising sine, band-passed noise and a
 * separate decaying burst. Fill reads Boost and Throttle once per call and compares them with the
 * values kept from the call before. Phase, filters and burst age also carry over between calls, so
 * one instance belongs to one continuous stream.
 */
using Lanecraft.Engine;

namespace Lanecraft.Platform.Vehicles;

/// <summary>
/// A turbocharger: a whistle that climbs with the boost, and the blow-off valve's hiss when the throttle shuts
/// while the turbo is spinning.
/// </summary>
public sealed class TurboGenerator : IAudioGenerator
{
    private const float BlowOffSeconds = 0.45f;

    private NoiseSource m_noise = new(0x51ED2701);
    private Biquad m_blowFilter;
    private Biquad m_air;
    private double m_phase;
    private float m_lastThrottle;
    private float m_blow;
    private float m_blowAge;
    private float m_boost;

    /// <summary>How hard the turbo spins, 0..1.</summary>
    public float Boost { get; set; }

    public float Throttle { get; set; }

    public float Volume { get; set; } = 0.5f;

    /// <summary>True while the blow-off valve vents.</summary>
    public bool Venting => m_blow > 0.01f;

    public void Fill(Span<float> buffer, int sampleRate)
    {
        float boost = Maths.Clamp01(Boost), throttle = Maths.Clamp01(Throttle);
        // The drop is measured between two blocks, so a throttle eased shut over several blocks
        // starts no burst: 1 to 0.4 vents, 1 to 0.5 does not.
        if (m_lastThrottle - throttle > 0.5f && boost > 0.3f)
        {
            m_blow = boost;
            m_blowAge = 0f;
        }
        m_lastThrottle = throttle;
        float from = m_boost;
        m_boost = boost;
        m_air.SetBandPass(2400f + 3000f * boost, 6f, sampleRate);
        int n = buffer.Length;
        for (int i = 0; i < n; i++)
        {
            // Ramps from the last block's boost and lands on the new one at the final sample, so
            // the level has no step.
            float b = from + (boost - from) * (i + 1) / n;
            m_phase += (1800.0 + 5200.0 * b) / sampleRate;
            if (m_phase >= 1.0) m_phase -= 1.0;
            float noise = m_noise.Next();
            float whistle = (MathF.Sin((float)(m_phase * 2.0 * Math.PI)) * 0.7f + m_air.Process(noise) * 2f) * 0.16f * b * b;
            float vent = 0f;
            if (m_blow > 0.01f)
            {
                m_blowAge += 1f / sampleRate;
                // Retuned every 64 samples, starting with a block's first, as the centre slides
                // from 2600 to 900 Hz.
                if ((i & 63) == 0) m_blowFilter.SetBandPass(2600f - 1700f * MathF.Min(m_blowAge / BlowOffSeconds, 1f), 1.4f, sampleRate);
                float envelope = MathF.Min(m_blowAge / 0.01f, 1f) * MathF.Exp(-m_blowAge * 6f);
                vent = m_blowFilter.Process(noise) * envelope * m_blow * 1.2f;
                if (m_blowAge > BlowOffSeconds * 2f) m_blow = 0f;
            }
            buffer[i] = (whistle + vent) * Volume;
        }
    }
}
