using Lanecraft.Engine;

namespace Lanecraft.Content.Audio;

/// <summary>Writes short clips sample by sample from a shape over time; a clip meant to loop holds whole periods of its tones.</summary>
internal static class ClipMaker
{
    public const int Rate = AudioSystem.SampleRate;

    /// <summary>A clip of <paramref name="seconds"/> whose sample at time t is <paramref name="shape"/>(t, white noise), held in −1..1.</summary>
    public static AudioClip Make(string name, float seconds, Func<float, float, float> shape, uint seed = 1)
    {
        var samples = new float[(int)(seconds * Rate)];
        var noise = new NoiseSource(seed);
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(shape((float)i / Rate, noise.Next()), -1f, 1f);
        return new AudioClip(name, samples, Rate);
    }

    public static float Sine(float t, float hz) => MathF.Sin(2f * MathF.PI * hz * t);

    /// <summary>A click: a decaying tone with a burst of noise, starting at <paramref name="at"/> seconds.</summary>
    public static float Click(float t, float at, float hz, float noise, float decay = 250f)
    {
        float u = t - at;
        if (u < 0f) return 0f;
        float envelope = MathF.Exp(-u * decay);
        return (Sine(u, hz) * 0.6f + noise * 0.5f) * envelope;
    }
}
