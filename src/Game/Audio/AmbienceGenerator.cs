using Lanecraft.Engine;

namespace Lanecraft.Game.Audio;

/// <summary>
/// A city heard from its streets, quietly: the far hum of traffic that swells and ebbs, a breeze, birds that
/// call now and then by day, and crickets trilling at night. <see cref="Day"/> blends between the two.
/// </summary>
public sealed class AmbienceGenerator : IAudioGenerator
{
    private NoiseSource m_noise = new(0x3C6EF372);
    private Biquad m_hum;
    private Biquad m_breeze;
    private float m_swell;
    private float m_gust;
    private float m_clock;
    private float m_nextCall = 0.7f;
    private float m_callAge = 10f;
    private float m_callHz;
    private int m_callNotes;
    private double m_tonePhase;
    private float m_nextTrill = 0.4f;
    private float m_trillAge = 10f;
    private bool m_tuned;

    /// <summary>1 in full daylight, 0 at night.</summary>
    public float Day { get; set; } = 1f;

    public float Volume { get; set; } = 0.5f;

    public void Fill(Span<float> buffer, int sampleRate)
    {
        if (!m_tuned)
        {
            m_hum.SetLowPass(160f, 0.6f, sampleRate);
            m_breeze.SetBandPass(700f, 0.5f, sampleRate);
            m_tuned = true;
        }
        float day = Maths.Clamp01(Day), night = 1f - day;
        float dt = 1f / sampleRate;
        for (int i = 0; i < buffer.Length; i++)
        {
            m_clock += dt;
            float noise = m_noise.Next();
            // The far traffic: deep noise that swells over a few seconds, busier by day.
            m_swell += (m_noise.Next() - m_swell) * 0.00002f;
            float hum = m_hum.Process(noise) * (0.9f + 6f * MathF.Abs(m_swell)) * (0.35f + 0.65f * day);
            m_gust += (m_noise.Next() - m_gust) * 0.00001f;
            float breeze = m_breeze.Process(noise) * (0.05f + 0.6f * MathF.Abs(m_gust));

            float calls = 0f;
            if (day > 0.05f)
            {
                if (m_clock >= m_nextCall)
                {
                    // A bird: two to four quick falling notes somewhere between 2.5 and 4.5 kHz.
                    m_callAge = 0f;
                    m_callHz = 2500f + 2000f * (m_noise.Next() + 1f) * 0.5f;
                    m_callNotes = 2 + (int)((m_noise.Next() + 1f) * 1.5f);
                    m_nextCall = m_clock + 1.2f + 3f * (m_noise.Next() + 1f);
                }
                float note = m_callAge / 0.09f;
                if (note < m_callNotes)
                {
                    float within = note - MathF.Floor(note);
                    float hz = m_callHz * (1.15f - 0.3f * within);
                    m_tonePhase += hz * dt;
                    calls = MathF.Sin((float)(m_tonePhase % 1.0 * 2.0 * Math.PI)) * MathF.Sin(MathF.PI * within) * 0.12f * day;
                }
                m_callAge += dt;
            }
            if (night > 0.05f)
            {
                if (m_clock >= m_nextTrill)
                {
                    m_trillAge = 0f;
                    m_nextTrill = m_clock + 0.6f + 0.8f * (m_noise.Next() + 1f);
                }
                if (m_trillAge < 0.35f)
                {
                    // A cricket: a 4.4 kHz chirp switched on and off thirty times a second.
                    m_tonePhase += 4400.0 * dt;
                    float gate = MathF.Sin(2f * MathF.PI * 30f * m_trillAge) > 0.2f ? 1f : 0f;
                    calls += MathF.Sin((float)(m_tonePhase % 1.0 * 2.0 * Math.PI)) * gate * 0.05f * night;
                }
                m_trillAge += dt;
            }
            buffer[i] = (hum * 0.85f + breeze * 0.7f + calls * 1.5f) * Volume;
        }
    }
}
