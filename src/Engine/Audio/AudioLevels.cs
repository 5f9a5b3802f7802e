namespace Lanecraft.Engine;

/// <summary>How loud a stretch of sound is: RMS in dBFS, the peak, and the share of samples at full scale.</summary>
public readonly record struct AudioLevels(double RmsDbfs, double Peak, double ClippedShare)
{
    /// <summary>The level reported for silence.</summary>
    public const double SilenceDbfs = -120.0;

    /// <summary>Measures samples in −1..1 (any channel layout); a sample is clipped when it would reach 16-bit full scale.</summary>
    public static AudioLevels Measure(ReadOnlySpan<float> samples)
    {
        if (samples.IsEmpty) return new AudioLevels(SilenceDbfs, 0, 0);
        double sum = 0, peak = 0;
        int clipped = 0;
        foreach (float s in samples)
        {
            double a = Math.Abs(s);
            sum += a * a;
            if (a > peak) peak = a;
            if (a >= 32767.0 / 32768.0) clipped++;
        }
        double rms = Math.Sqrt(sum / samples.Length);
        double db = rms > 0 ? Math.Max(20.0 * Math.Log10(rms), SilenceDbfs) : SilenceDbfs;
        return new AudioLevels(db, peak, (double)clipped / samples.Length);
    }
}
