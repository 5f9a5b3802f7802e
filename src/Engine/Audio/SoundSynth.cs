namespace Lanecraft.Engine;

/// <summary>The game's short sounds, made from sine waves, noise and envelopes (no sound files to ship).</summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    public static AudioClip Click() => Make("Click", 0.045f, (t, n) => Tone(t, 1800f) * Decay(t, 90f) * 0.6f + n * Decay(t, 300f) * 0.25f);

    public static AudioClip Whoosh() => Make("Whoosh", 0.45f, (t, n) =>
    {
        float env = MathF.Sin(MathF.PI * t / 0.45f);
        return n * env * env * 0.45f;
    }, lowPass: 0.08f);

    public static AudioClip Chime() => Make("Chime", 0.9f, (t, _) =>
        (Tone(t, 880f) * 0.5f + Tone(t, 1318.5f) * 0.3f + Tone(t, 1760f) * 0.15f) * Decay(t, 4f) * Attack(t, 0.005f));

    public static AudioClip Coin() => Make("Coin", 0.35f, (t, _) =>
        Square(t, t < 0.07f ? 987.8f : 1318.5f) * 0.25f * Decay(t, 8f) * Attack(t, 0.002f));

    public static AudioClip LeverUp() => Make("LeverUp", 0.12f, (t, n) =>
        (Tone(t, 420f + 2200f * t) * 0.4f + n * 0.3f) * Decay(t, 35f));

    public static AudioClip LeverDown() => Make("LeverDown", 0.12f, (t, n) =>
        (Tone(t, 680f - 2200f * t) * 0.4f + n * 0.3f) * Decay(t, 35f));

    public static AudioClip Warning() => Make("Warning", 0.6f, (t, _) =>
    {
        float gate = (int)(t / 0.15f) % 2 == 0 ? 1f : 0f;
        return Square(t, 660f) * 0.22f * gate * Attack(t % 0.15f, 0.004f);
    });

    /// <summary>A fuel pump running: a low motor hum with the fuel's rush, made to loop without a seam.</summary>
    public static AudioClip FuelPump() => Make("FuelPump", 1f, (t, n) =>
        (Tone(t, 110f) * 0.16f + Tone(t, 220f) * 0.06f) * (0.85f + 0.15f * Tone(t, 6f)) + n * 0.12f, lowPass: 0.2f, fadeEnd: false);

    private static AudioClip Make(string name, float seconds, Func<float, float, float> shape, float lowPass = 1f, bool fadeEnd = true)
    {
        int n = (int)(seconds * SampleRate);
        var samples = new float[n];
        var random = new Random(name.Length * 7919);
        float noise = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float white = (float)(random.NextDouble() * 2.0 - 1.0);
            noise += (white - noise) * lowPass;
            samples[i] = Math.Clamp(shape(t, noise), -1f, 1f);
        }
        // A few samples of fade at the end keep the last sample from clicking (a loop needs none: its tones fit the length).
        int fade = fadeEnd ? Math.Min(64, n) : 0;
        for (int i = 0; i < fade; i++) samples[n - 1 - i] *= (float)i / fade;
        return new AudioClip(name, samples, SampleRate);
    }

    private static float Tone(float t, float hz) => MathF.Sin(2f * MathF.PI * hz * t);

    private static float Square(float t, float hz) => MathF.Sin(2f * MathF.PI * hz * t) >= 0f ? 1f : -1f;

    private static float Decay(float t, float rate) => MathF.Exp(-rate * t);

    private static float Attack(float t, float time) => t >= time ? 1f : t / time;
}
