using Lanecraft.Engine;

namespace Lanecraft.Platform.Vehicles;

/// <summary>
/// A car engine's note, made the way an engine makes it: a pulse for every firing at the rate the cylinders
/// fire for <see cref="Rpm"/>, each pulse ringing the exhaust (a resonance of the car's
/// <see cref="EngineCharacter"/>) with a little combustion noise. Under load it is louder and rasps; on the
/// overrun it drops to a hollow burble that may crackle; at the rev limiter the fuel cuts in and out; at idle it
/// hunts a little. The pitch glides between blocks and the phase never jumps, so changes never click.
/// </summary>
public sealed class EngineNoteGenerator : IAudioGenerator
{
    private const float IdleHuntHz = 1.3f;
    private const float LimiterCutHz = 16f;

    private EngineCharacter m_character = EngineCharacter.Default;
    private Biquad m_exhaust;
    private Biquad m_body;
    private Biquad m_hiss;
    private Biquad m_dc;
    private Biquad m_bang;
    private Biquad m_knock;
    private NoiseSource m_noise = new(0x2545F491);
    private double m_cycle;
    private float m_lastRpm = -1f;
    private float m_huntPhase;
    private float m_limiterPhase;
    private float m_pop;
    private float m_gate = 1f;
    private int m_firing = -1;
    private float m_firingGain = 1f;
    private bool m_tuned;

    public float Rpm { get; set; } = 800f;

    /// <summary>How hard the engine works, 0..1: 0 on the overrun, 1 at full throttle.</summary>
    public float Load { get; set; }

    /// <summary>Fuel cut in and out by the rev limiter.</summary>
    public bool Limiter { get; set; }

    /// <summary>The engine's idle speed: near it the note hunts a little.</summary>
    public float IdleRpm { get; set; } = 800f;

    public float Volume { get; set; } = 0.5f;

    public EngineCharacter Character
    {
        get => m_character;
        set
        {
            m_character = value;
            m_tuned = false;
        }
    }

    /// <summary>The note's fundamental now: the firing frequency.</summary>
    public float FiringFrequency => m_character.FiringFrequency(Rpm);

    public void Fill(Span<float> buffer, int sampleRate)
    {
        var c = m_character;
        if (!m_tuned)
        {
            m_exhaust.SetBandPass(c.Resonance, 2.5f, sampleRate);
            m_hiss.SetBandPass(c.Resonance * 4f, 0.9f, sampleRate);
            m_dc.SetHighPass(18f, 0.7f, sampleRate);
            m_bang.SetBandPass(c.Resonance * 1.6f, 1.2f, sampleRate);
            m_knock.SetBandPass(3200f, 1.5f, sampleRate);
            m_tuned = true;
        }
        float rpm = MathF.Max(Rpm, 0f);
        float from = m_lastRpm < 0f ? rpm : m_lastRpm;
        m_lastRpm = rpm;
        float load = Maths.Clamp01(Load);
        float idleness = Maths.Clamp01(1f - (rpm - IdleRpm) / MathF.Max(IdleRpm * 0.6f, 1f));
        int cylinders = Math.Max(c.Cylinders, 1);
        // The body follows the firing rate: a few harmonics of it, more of them as the revs rise.
        float overrun = (1f - load) * Maths.Clamp01((rpm - IdleRpm * 1.6f) / MathF.Max(IdleRpm, 1f));
        m_body.SetLowPass(c.FiringFrequency(rpm) * (3f + 3f * c.Brightness) * (1f - 0.4f * overrun) + 150f, 0.8f, sampleRate);
        // With the throttle shut there is little to burn: weaker, hollower pulses.
        float combustion = 1f - 0.45f * overrun;
        // A rough engine (a diesel) knocks at every firing.
        float knock = c.Roughness * c.Roughness * (0.3f + 0.7f * load) * 5f;
        float rasp = (0.25f + 0.75f * load) * (0.4f + 0.8f * c.Brightness) * (1f - 0.5f * overrun);
        // Quiet at idle, loud when pulling hard at high revs (some 14 dB between them), hushed on the overrun.
        float revs = Maths.Clamp01((rpm - IdleRpm) / 5000f);
        float level = 0.5f * Volume * c.Loudness * (0.55f + 0.45f * load) * (0.5f + 0.5f * revs);
        float drive = 1f + load;
        float rough = 0.04f + 0.12f * c.Roughness + 0.1f * idleness * c.Roughness;
        float crackleChance = c.Crackle * overrun * 0.35f;
        float hiss = (0.05f + 0.2f * c.Roughness) * load;
        int n = buffer.Length;
        // Idle hunting: the revs wander by a percent or so, slowly enough to be set once a block.
        float huntFrom = 0.012f * idleness * MathF.Sin(2f * MathF.PI * m_huntPhase);
        m_huntPhase = (m_huntPhase + IdleHuntHz * n / sampleRate) % 1f;
        float huntTo = 0.012f * idleness * MathF.Sin(2f * MathF.PI * m_huntPhase);

        for (int i = 0; i < n; i++)
        {
            float along = (i + 1f) / n;
            float r = (from + (rpm - from) * along) * (1f + huntFrom + (huntTo - huntFrom) * along);
            m_cycle += r / 120.0 / sampleRate; // an engine cycle is two turns
            if (m_cycle >= 1.0) m_cycle -= Math.Floor(m_cycle);

            double slot = m_cycle * cylinders;
            int firing = (int)slot;
            float u = (float)(slot - firing);
            if (firing != m_firing)
            {
                m_firing = firing;
                // Each firing a little different; a V-engine's pattern of strong and weak ones is the lope.
                float lope = c.Lope * ((firing * 5 + 3) % cylinders < cylinders / 2 ? 0.12f : -0.12f);
                m_firingGain = 1f + lope + rough * m_noise.Next();
                if (crackleChance > 0f && (m_noise.Next() + 1f) * 0.5f < crackleChance) m_pop = 1f;
            }
            // A smooth pulse over the first part of each firing (no sharp edges, no aliasing).
            float pulse = 0f;
            if (u < 0.4f)
            {
                float x = u / 0.4f;
                float bump = 4f * x * (1f - x);
                pulse = bump * bump * m_firingGain * combustion;
            }
            float noise = m_noise.Next();
            float body = m_body.Process(pulse);
            float ring = m_exhaust.Process(pulse + noise * 0.05f);
            float breath = m_hiss.Process(noise) * pulse;
            float sample = body * 1.6f + ring * rasp * 2.2f + breath * hiss;
            if (u < 0.06f) sample += m_knock.Process(noise) * (1f - u / 0.06f) * knock;
            if (m_pop > 0.001f)
            {
                sample += m_bang.Process(noise) * m_pop * 3f;
                m_pop *= 0.997f;
            }
            // The limiter's fuel cut: on for most of each period, then off, with a quick fade either side.
            float gate = 1f;
            if (Limiter)
            {
                m_limiterPhase += LimiterCutHz / sampleRate;
                if (m_limiterPhase >= 1f) m_limiterPhase -= 1f;
                gate = m_limiterPhase < 0.6f ? 1f : 0.15f;
            }
            m_gate += (gate - m_gate) * 0.02f;
            sample *= m_gate;
            // Driven into a soft saturation: harder under load, which roughens the tone as a working engine's is.
            sample = m_dc.Process(sample) * drive;
            buffer[i] = sample / (1f + MathF.Abs(sample)) * level;
        }
    }
}
