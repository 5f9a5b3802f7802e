using Lanecraft.Engine;

namespace Lanecraft.Game.Rules;

/// <summary>
/// The impact effects of the city's surfaces: for each physic material its crash sounds and contact
/// particles, with a default for any surface without a preset of its own. Cars read it when they are
/// created and at every crash.
/// </summary>
public sealed class CollisionMaterialEffectsSettings
{
    public const string ResourceName = "CollisionMaterialEffectsSettings";

    private static CollisionMaterialEffectsSettings? m_instance;
    private static ResourceRegistry? s_loadedFrom;

    public MaterialEffectPreset DefaultPreset { get; init; } = new();

    public IReadOnlyList<MaterialEffectPreset> Presets { get; init; } = [];

    /// <summary>The asset of the running game's resources, loaded on first use and kept.</summary>
    public static CollisionMaterialEffectsSettings? Instance
    {
        get
        {
            var resources = GameEngine.Current?.Resources;
            if (resources is null) return m_instance;
            if (m_instance is null || s_loadedFrom != resources)
            {
                m_instance = resources.Load<CollisionMaterialEffectsSettings>(ResourceName);
                s_loadedFrom = m_instance is null ? null : resources;
            }
            return m_instance;
        }
    }

    /// <summary>The preset of a surface: the first one listed for that material, else the default.</summary>
    public MaterialEffectPreset PresetFor(PhysicMaterial? material)
    {
        for (int i = 0; i < Presets.Count; i++)
        {
            if (Presets[i].Material == material) return Presets[i];
        }
        return DefaultPreset;
    }

    /// <summary>An impact sound for a surface, chosen at random among its preset's sounds; none when it has none.</summary>
    public static AudioClip? GetRandomAudioClip(PhysicMaterial? material)
    {
        var sounds = Instance?.PresetFor(material).Sounds;
        if (sounds is null || sounds.Count == 0) return null;
        return sounds[Random.Shared.Next(sounds.Count)];
    }
}
