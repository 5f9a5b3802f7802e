namespace Lanecraft.Engine;

/// <summary>
/// The last stage of the mix: a peak limiter on both channels together. Its gain drops at once to hold a peak
/// under the ceiling and recovers smoothly, so the output never clips and quiet passages pass untouched.
/// </summary>
public sealed class MasterLimiter
{
    /// <summary>The highest level let through (about −0.5 dBFS), below the 16-bit maximum.</summary>
    public const float Ceiling = 0.944f;

    private const float ReleaseSeconds = 0.25f;

    private readonly float m_release;
    private float m_gain = 1f;

    public MasterLimiter(int sampleRate) => m_release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));

    /// <summary>The gain applied to the last frame (1 = untouched).</summary>
    public float Gain => m_gain;

    /// <summary>Limits interleaved stereo <paramref name="input"/> into <paramref name="output"/> (the same length).</summary>
    public void Process(ReadOnlySpan<float> input, Span<float> output)
    {
        float gain = m_gain, release = m_release;
        for (int i = 0; i + 1 < input.Length; i += 2)
        {
            float l = input[i], r = input[i + 1];
            if (float.IsNaN(l)) l = 0f;
            if (float.IsNaN(r)) r = 0f;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float allowed = peak > Ceiling ? Ceiling / peak : 1f;
            gain = allowed < gain ? allowed : gain + (allowed - gain) * release;
            output[i] = l * gain;
            output[i + 1] = r * gain;
        }
        m_gain = gain;
    }
}
