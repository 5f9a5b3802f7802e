using Lanecraft.Engine;

namespace Lanecraft.Platform.Vehicles;

/// <summary>
/// What a moving car hears from outside its engine: the tyres' roll on the road, their squeal when they slide,
/// the rumble of grass or sand, a thump when a wheel hits a kerb, and the wind. Each layer is filtered noise (the
/// squeal a wavering tone) at a level its input sets; a silent layer costs almost nothing.
/// </summary>
public sealed class RoadNoiseGenerator : IAudioGenerator
{
    private NoiseSource m_noise = new(0x1B873593);
    private Biquad m_roll;
    private Biquad m_rumble;
    private Biquad m_wind;
    private Biquad m_squealBand;
    private Biquad m_wobble;
    private double m_squealPhase;
    private float m_thump;
    private float m_thumpAge = 1f;
    private float m_bumps;

    /// <summary>Road speed in m/s.</summary>
    public float Speed { get; set; }

    /// <summary>How hard the tyres slide on a hard surface, 0..1.</summary>
    public float Slip { get; set; }

    /// <summary>Share of the wheels on loose ground (grass, sand), 0..1.</summary>
    public float Rough { get; set; }

    public float Volume { get; set; } = 0.5f;

    /// <summary>A wheel hit something (a kerb): a thump of that strength, 0..1.</summary>
    public void Thump(float strength)
    {
        float s = Maths.Clamp01(strength);
        if (s <= m_thump * MathF.Exp(-m_thumpAge * 25f)) return;
        m_thump = s;
        m_thumpAge = 0f;
    }

    public void Fill(Span<float> buffer, int sampleRate)
    {
        float speed = MathF.Max(Speed, 0f);
        float moving = Maths.Clamp01(speed / 30f);
        float rough = Maths.Clamp01(Rough);
        float roll = 1.4f * MathF.Pow(moving, 1.3f) * (1f - 0.6f * rough);
        float rumble = 1.6f * rough * Maths.Clamp01(speed / 12f);
        float windLevel = 0.6f * MathF.Min(speed * speed / 1600f, 1.2f);
        float slip = 0.7f * Maths.Clamp01(Slip) * Maths.Clamp01(speed / 3f);
        m_roll.SetLowPass(180f + speed * 9f, 0.7f, sampleRate);
        m_rumble.SetLowPass(90f + speed * 3f, 1.1f, sampleRate);
        m_wind.SetBandPass(250f + speed * 14f, 0.6f, sampleRate);
        m_squealBand.SetBandPass(1100f + 300f * slip, 5f, sampleRate);
        m_wobble.SetLowPass(9f, 0.7f, sampleRate);
        float squealHz = 780f + 260f * slip;
        for (int i = 0; i < buffer.Length; i++)
        {
            float noise = m_noise.Next();
            float sample = 0f;
            if (roll > 0f) sample += m_roll.Process(noise) * roll;
            if (rumble > 0f)
            {
                // Uneven ground: the rumble swells and dips as the wheels roll over it.
                m_bumps += (m_noise.Next() - m_bumps) * 0.0008f;
                sample += m_rumble.Process(noise) * rumble * (0.6f + 4f * MathF.Abs(m_bumps));
            }
            if (windLevel > 0.001f) sample += m_wind.Process(noise) * windLevel;
            if (slip > 0.001f)
            {
                float wobble = m_wobble.Process(m_noise.Next());
                m_squealPhase += squealHz * (1f + 2.5f * wobble) / sampleRate;
                if (m_squealPhase >= 1.0) m_squealPhase -= 1.0;
                float tone = MathF.Sin((float)(m_squealPhase * 2.0 * Math.PI)) + 0.35f * MathF.Sin((float)(m_squealPhase * 4.0 * Math.PI));
                sample += (tone * 0.3f + m_squealBand.Process(noise) * 1.5f) * slip;
            }
            if (m_thumpAge < 0.25f)
            {
                float t = m_thumpAge;
                sample += (MathF.Sin(2f * MathF.PI * 55f * t) * 1.2f + noise * 0.3f * MathF.Exp(-t * 120f)) * m_thump * MathF.Exp(-t * 22f);
                m_thumpAge += 1f / sampleRate;
            }
            buffer[i] = sample * Volume;
        }
    }
}
