namespace Lanecraft.Engine;

/// <summary>
/// A second-order filter for the sound generators (low-pass, high-pass, band-pass), set from a frequency and a
/// Q and kept as a value, so a generator holds its filters without allocating. Safe to retune every block.
/// </summary>
public struct Biquad
{
    private float m_b0, m_b1, m_b2, m_a1, m_a2;
    private float m_x1, m_x2, m_y1, m_y2;

    public void SetLowPass(float hz, float q, int sampleRate) => Set(hz, q, sampleRate, Kind.LowPass);

    public void SetHighPass(float hz, float q, int sampleRate) => Set(hz, q, sampleRate, Kind.HighPass);

    /// <summary>A band around <paramref name="hz"/> with 0 dB at its peak.</summary>
    public void SetBandPass(float hz, float q, int sampleRate) => Set(hz, q, sampleRate, Kind.BandPass);

    public float Process(float x)
    {
        float y = m_b0 * x + m_b1 * m_x1 + m_b2 * m_x2 - m_a1 * m_y1 - m_a2 * m_y2;
        // Denormal numbers slow the filter to a crawl once the signal dies away.
        if (MathF.Abs(y) < 1e-15f) y = 0f;
        m_x2 = m_x1;
        m_x1 = x;
        m_y2 = m_y1;
        m_y1 = y;
        return y;
    }

    public void Reset() => m_x1 = m_x2 = m_y1 = m_y2 = 0f;

    private enum Kind { LowPass, HighPass, BandPass }

    private void Set(float hz, float q, int sampleRate, Kind kind)
    {
        float f = Math.Clamp(hz, 10f, sampleRate * 0.45f);
        float w = 2f * MathF.PI * f / sampleRate;
        float cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * MathF.Max(q, 0.05f));
        float a0 = 1f + alpha;
        float b0, b1, b2;
        switch (kind)
        {
            case Kind.LowPass:
                b0 = (1f - cos) * 0.5f;
                b1 = 1f - cos;
                b2 = b0;
                break;
            case Kind.HighPass:
                b0 = (1f + cos) * 0.5f;
                b1 = -(1f + cos);
                b2 = b0;
                break;
            default:
                b0 = alpha;
                b1 = 0f;
                b2 = -alpha;
                break;
        }
        m_b0 = b0 / a0;
        m_b1 = b1 / a0;
        m_b2 = b2 / a0;
        m_a1 = -2f * cos / a0;
        m_a2 = (1f - alpha) / a0;
    }
}
