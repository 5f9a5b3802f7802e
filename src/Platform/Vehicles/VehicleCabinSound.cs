using Lanecraft.Engine;
using Lanecraft.Platform.Audio;

namespace Lanecraft.Platform.Vehicles;

/// <summary>
/// The small sounds of driving a car, heard through the "SFX" group: the blinker relay's tick and tock as the
/// lamps blink, the handbrake's ratchet and release, and the horn while <see cref="VehicleController.HornInput"/> is held.
/// </summary>
public sealed class VehicleCabinSound : Component
{
    private VehicleController? m_car;
    private AudioSource? m_relay;
    private AudioSource? m_handbrake;
    private AudioSource? m_horn;
    private bool m_lampsLit;
    private bool m_handbrakeOn;

    public VehicleSoundSet Sounds { get; set; } = new();

    /// <summary>The horn's source (for tests and the scenario).</summary>
    public AudioSource? HornSource => m_horn;

    protected override void OnCreate()
    {
        m_car = GetComponentInParent<VehicleController>();
        m_relay = MixerGroups.AddSource(GameObject, "SFX", spatial: true, minDistance: 8f, maxDistance: 40f);
        m_relay.Volume = 0.45f;
        m_handbrake = MixerGroups.AddSource(GameObject, "SFX", spatial: true, minDistance: 8f, maxDistance: 40f);
        m_handbrake.Volume = 0.55f;
        m_horn = MixerGroups.AddSource(GameObject, "SFX", spatial: true, minDistance: 10f, maxDistance: 200f);
        m_horn.Clip = Sounds.Horn;
        m_horn.Loop = true;
        m_horn.Volume = 0.7f;
    }

    protected override void OnUpdate()
    {
        if (m_car is not { } car || m_relay is null) return;
        bool lit = car.IndicatorLampsLit;
        if (lit != m_lampsLit) Play(m_relay, lit ? Sounds.RelayOn : Sounds.RelayOff);
        m_lampsLit = lit;

        bool pulled = car.HandbrakeInput > 0.5f;
        if (pulled != m_handbrakeOn) Play(m_handbrake!, pulled ? Sounds.HandbrakeOn : Sounds.HandbrakeOff);
        m_handbrakeOn = pulled;

        m_horn!.SetPlaying(car.HornInput && Sounds.Horn is not null);
    }

    private static void Play(AudioSource source, AudioClip? clip)
    {
        if (clip is null) return;
        source.Clip = clip;
        source.Play();
    }
}
