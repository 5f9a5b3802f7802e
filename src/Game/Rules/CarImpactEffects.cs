using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Rules;

/// <summary>
/// The sparks and crash sounds of one car, set up when the car is created with one contact effect per surface
/// preset; at a crash it plays a sound of the other surface and bursts that surface's particles at the contact
/// point. A surface's particle effect is built the first time the car touches it, so the stream of traffic cars
/// that come and go costs nothing for the surfaces they never hit.
/// </summary>
public sealed class CarImpactEffects : Component
{
    private const int BurstParticles = 14;

    private readonly List<(MaterialEffectPreset Preset, ParticleSystem? Effect)> m_effects = new();
    private MaterialEffectPreset? m_default;
    private ParticleSystem? m_defaultEffect;
    private AudioSource? m_sound;

    /// <summary>The effects a car reads when it is created (crash none) and at every crash.</summary>
    public static void Apply(VehicleController car, Collision? crash)
    {
        var effects = car.GetComponent<CarImpactEffects>() ?? car.GameObject.AddComponent<CarImpactEffects>();
        if (crash is not null) effects.Play(crash);
    }

    protected override void OnCreate()
    {
        var settings = CollisionMaterialEffectsSettings.Instance;
        m_sound = GameObject.AddComponent<AudioSource>();
        m_sound.PlayOnAwake = false;
        m_sound.SpatialBlend = 1f;
        var groups = GameConfig.AudioMixer?.FindMatchingGroups("SFX");
        if (groups is { Length: > 0 }) m_sound.OutputAudioMixerGroup = groups[0];
        if (settings is null) return;
        m_default = settings.DefaultPreset;
        for (int i = 0; i < settings.Presets.Count; i++)
        {
            if (settings.Presets[i].ContactParticles is not null) m_effects.Add((settings.Presets[i], null));
        }
    }

    /// <summary>The contact effect for a surface: the first registered for it, else the default one.</summary>
    public ParticleSystem? EffectFor(PhysicMaterial? material)
    {
        for (int i = 0; i < m_effects.Count; i++)
        {
            var (preset, effect) = m_effects[i];
            if (preset.Material != material) continue;
            if (effect is null)
            {
                effect = CreateEffect(preset);
                m_effects[i] = (preset, effect);
            }
            return effect;
        }
        if (m_defaultEffect is null && m_default is not null) m_defaultEffect = CreateEffect(m_default);
        return m_defaultEffect;
    }

    /// <summary>The clip played at the last crash (none when the surface is silent).</summary>
    public AudioClip? LastSound { get; private set; }

    private void Play(Collision crash)
    {
        var material = crash.Collider.Material;
        LastSound = CollisionMaterialEffectsSettings.GetRandomAudioClip(material);
        if (LastSound is not null && m_sound is not null)
        {
            m_sound.Clip = LastSound;
            m_sound.Play();
        }
        var effect = EffectFor(material);
        if (effect is null) return;
        var point = crash.ContactCount > 0 ? crash.GetContact(0).Point : Transform.Position;
        var normal = crash.ContactCount > 0 ? crash.GetContact(0).Normal : Vector3.UnitY;
        effect.Transform.SetPositionAndRotation(point, Rotations.LookRotation(normal.LengthSquared() > 1e-6f ? normal : Vector3.UnitY, Vector3.UnitZ));
        effect.Emit(BurstParticles);
    }

    private ParticleSystem? CreateEffect(MaterialEffectPreset preset)
    {
        if (preset.ContactParticles is null) return null;
        var go = Engine.Instantiate(preset.ContactParticles, Transform);
        return go.GetComponentInChildren<ParticleSystem>();
    }
}
