namespace Lanecraft.Engine;

/// <summary>
/// Finds the fundamental frequency of a stretch of sound (the YIN method: the first lag whose normalised
/// difference dips under a threshold, refined between samples). For checking generated notes, not per frame.
/// </summary>
public static class PitchEstimator
{
    /// <summary>The fundamental in Hz between <paramref name="minHz"/> and <paramref name="maxHz"/>, or 0 when the stretch is silent or too short.</summary>
    public static float Estimate(ReadOnlySpan<float> samples, int sampleRate, float minHz, float maxHz, float threshold = 0.15f)
    {
        int tauMin = Math.Max(2, (int)(sampleRate / maxHz));
        int tauMax = (int)MathF.Ceiling(sampleRate / minHz);
        int window = samples.Length - tauMax - 1;
        if (window < tauMax || tauMin >= tauMax) return 0f;
        var d = new double[tauMax + 2];
        double energy = 0;
        for (int j = 0; j < window; j++) energy += samples[j] * (double)samples[j];
        if (energy < 1e-9 * window) return 0f;
        for (int tau = 1; tau <= tauMax + 1; tau++)
        {
            double sum = 0;
            for (int j = 0; j < window; j++)
            {
                double diff = samples[j] - samples[j + tau];
                sum += diff * diff;
            }
            d[tau] = sum;
        }
        // Cumulative mean normalised difference.
        var cmnd = new double[tauMax + 2];
        cmnd[0] = 1;
        double running = 0;
        for (int tau = 1; tau <= tauMax + 1; tau++)
        {
            running += d[tau];
            cmnd[tau] = running > 0 ? d[tau] * tau / running : 1;
        }
        int best = -1;
        for (int tau = tauMin; tau <= tauMax; tau++)
        {
            if (cmnd[tau] >= threshold) continue;
            while (tau + 1 <= tauMax && cmnd[tau + 1] < cmnd[tau]) tau++;
            best = tau;
            break;
        }
        if (best < 0)
        {
            best = tauMin;
            for (int tau = tauMin; tau <= tauMax; tau++)
            {
                if (cmnd[tau] < cmnd[best]) best = tau;
            }
        }
        double a = cmnd[best - 1], b = cmnd[best], c = cmnd[best + 1];
        double denominator = a - 2 * b + c;
        double shift = Math.Abs(denominator) > 1e-12 ? 0.5 * (a - c) / denominator : 0;
        return (float)(sampleRate / (best + Math.Clamp(shift, -1, 1)));
    }
}
