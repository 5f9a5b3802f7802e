namespace Lanecraft.Platform.Vehicles;

/// <summary>
/// What makes one car's engine sound like itself: how many cylinders fire, how the exhaust rings, how bright and
/// rough it is, how unevenly a V-engine lopes, how much it crackles on the overrun, and how loud it is.
/// </summary>
/// <param name="Cylinders">Firings per engine cycle (two turns of the crank).</param>
/// <param name="Resonance">The exhaust's ringing frequency in Hz.</param>
/// <param name="Brightness">0 a muffled note, 1 a raspy one.</param>
/// <param name="Lope">0 even firing, 1 a strong V8 burble (a pattern of weaker and stronger firings).</param>
/// <param name="Roughness">Firing-to-firing wobble and combustion noise: high for a diesel, low for a smooth six.</param>
/// <param name="Crackle">How often the exhaust pops when the throttle closes at high revs.</param>
/// <param name="Loudness">Overall level of the note, 1 = an ordinary car.</param>
public sealed record EngineCharacter(
    int Cylinders, float Resonance, float Brightness, float Lope, float Roughness, float Crackle, float Loudness)
{
    public static readonly EngineCharacter Default = new(4, 420f, 0.5f, 0f, 0.3f, 0f, 1f);

    /// <summary>Firing frequency in Hz at an engine speed: a four-stroke fires each cylinder once every two turns.</summary>
    public float FiringFrequency(float rpm) => Math.Max(rpm, 0f) / 60f * Math.Max(Cylinders, 1) / 2f;
}
