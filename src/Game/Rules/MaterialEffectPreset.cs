using Lanecraft.Engine;

namespace Lanecraft.Game.Rules;

/// <summary>How one surface answers a crash: its impact sounds and the sparks or debris at the contact.</summary>
public sealed class MaterialEffectPreset
{
    /// <summary>The surface; none stands for colliders without a material.</summary>
    public PhysicMaterial? Material { get; init; }

    public IReadOnlyList<AudioClip> Sounds { get; init; } = [];

    public Template? ContactParticles { get; init; }
}
