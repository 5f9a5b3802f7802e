using Lanecraft.Engine;
using Lanecraft.Platform.Audio;

namespace Lanecraft.Game.Vehicle;

/// <summary>A light bar with a siren on a car's roof. While on, its red and blue lamps flash in turn.</summary>
public sealed class PoliceSiren : Component
{
    public const float FlashSeconds = 0.25f;

    private readonly SirenGenerator m_wail = new();
    private bool m_on;
    private float m_clock;
    private AudioSource? m_sound;

    /// <summary>The lamp materials that light up by turns (left, right).</summary>
    public Material? LeftLamp { get; set; }

    public Material? RightLamp { get; set; }

    public Color LeftColor { get; set; } = new(1f, 0.08f, 0.06f);

    public Color RightColor { get; set; } = new(0.1f, 0.3f, 1f);

    /// <summary>Siren mode: flashing and sounding.</summary>
    public bool SirenMode
    {
        get => m_on;
        set
        {
            if (m_on == value) return;
            m_on = value;
            m_clock = 0f;
            Light(false, false);
            if (value) m_sound?.Play();
            else m_sound?.Stop();
        }
    }

    /// <summary>The siren's wail, heard while in siren mode.</summary>
    public AudioSource? Sound => m_sound;

    protected override void OnCreate()
    {
        Light(false, false);
        m_sound = MixerGroups.AddSource(GameObject, "SFX", spatial: true, minDistance: 10f, maxDistance: 250f);
        m_sound.Generator = m_wail;
        m_sound.Volume = 0.6f;
    }

    protected override void OnUpdate()
    {
        if (!m_on) return;
        m_clock += Time.DeltaTime;
        bool left = (int)(m_clock / FlashSeconds) % 2 == 0;
        Light(left, !left);
    }

    private void Light(bool left, bool right)
    {
        LeftLamp?.SetColor(Material.EmissionProperty, left ? LeftColor : LeftColor * 0.08f);
        RightLamp?.SetColor(Material.EmissionProperty, right ? RightColor : RightColor * 0.08f);
    }
}
