/*
 * Polls the parent car's Seatbelt flag each update and plays a clip through its own source when
 * the flag differs from the last one seen.
 */
using Lanecraft.Engine;
using Lanecraft.Platform.Audio;

namespace Lanecraft.Game.Vehicle;

/// <summary>The seatbelt's click as it is fastened and its release and whirr as it is undone.</summary>
public sealed class SeatbeltSound : Component
{
    private CarGamePlugin? m_plugin;
    private AudioSource? m_source;
    private bool m_fastened;

    public AudioClip? Buckle { get; set; }

    public AudioClip? Unbuckle { get; set; }

    public AudioSource? Source => m_source;

    protected override void OnCreate()
    {
        m_plugin = GetComponentInParent<CarGamePlugin>();
        m_source = MixerGroups.AddSource(GameObject, "SFX", spatial: true, minDistance: 8f, maxDistance: 30f);
        m_source.Volume = 0.6f;
        // Starting from the current state keeps a car that is already belted from clicking on the
        // first update.
        m_fastened = m_plugin?.Seatbelt ?? false;
    }

    protected override void OnUpdate()
    {
        if (m_plugin is null || m_source is null) return;
        bool fastened = m_plugin.Seatbelt;
        if (fastened == m_fastened) return;
        // Stored before the clip check, so a change without a clip is used up, not played late.
        m_fastened = fastened;
        var clip = fastened ? Buckle : Unbuckle;
        if (clip is null) return;
        m_source.Clip = clip;
        m_source.Play();
    }
}
