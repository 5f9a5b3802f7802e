/*
 * Synthesises impact clips from formulas. Each material method gives Make a length and a function
 * of time and noise, which Make samples into a clip. The variant seeds the noise and, except in
 * Crack, also shifts the pitch, so equal variants give equal sounds.
 */
using Lanecraft.Engine;

namespace Lanecraft.Content.Rules;

/// <summary>Crash sounds made in code: a ringing clang for metal, a hollow knock for wood, a dull thud for concrete, a crack for plastic.</summary>
internal static class ImpactSounds
{
    private const int Rate = SoundSynth.SampleRate;

    public static AudioClip Clang(int variant) => Make($"Impact/Metal_{variant}", 0.7f, variant, (t, n) =>
        (MathF.Sin(t * Tau(420f + 37f * variant)) * 0.5f + MathF.Sin(t * Tau(1130f + 60f * variant)) * 0.3f + n * MathF.Exp(-t * 60f)) * MathF.Exp(-t * 5f));

    public static AudioClip Knock(int variant) => Make($"Impact/Wood_{variant}", 0.3f, variant, (t, n) =>
        (MathF.Sin(t * Tau(190f + 25f * variant)) * 0.7f + n * 0.4f) * MathF.Exp(-t * 22f));

    public static AudioClip Thud(int variant) => Make($"Impact/Concrete_{variant}", 0.35f, variant, (t, n) =>
        (MathF.Sin(t * Tau(70f + 12f * variant)) * 0.8f + n * 0.5f * MathF.Exp(-t * 40f)) * MathF.Exp(-t * 12f));

    public static AudioClip Crack(int variant) => Make($"Impact/Plastic_{variant}", 0.25f, variant, (t, n) =>
        (n * 0.7f + MathF.Sin(t * Tau(900f)) * 0.2f) * MathF.Exp(-t * 30f));

    /// <summary>
    /// Turns hertz into radians per second, as MathF.Sin expects.
    /// </summary>
    private static float Tau(float hz) => 2f * MathF.PI * hz;

    private static AudioClip Make(string name, float seconds, int seed, Func<float, float, float> wave)
    {
        var random = new Random(17 + seed);
        var samples = new float[(int)(seconds * Rate)];
        // Noise is scaled to the range -1 to 1. A formula can overshoot, as Clang may near 0.5 +
        // 0.3 + 1 = 1.8, so the sum is clamped first and then scaled, which keeps samples within
        // 0.8 either way.
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(wave((float)i / Rate, random.NextSingle() * 2f - 1f), -1f, 1f) * 0.8f;
        return new AudioClip(name, samples, Rate);
    }
}
