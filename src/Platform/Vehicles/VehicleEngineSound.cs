using Lanecraft.Engine;
using Lanecraft.Platform.Audio;

namespace Lanecraft.Platform.Vehicles;

/// <summary>
/// The engine bay of a car, heard through the "SFX" group: the engine note from the revs and load (with the rev
/// limiter's stutter), the starter while the engine cranks, a clunk at each gear change, and the turbo's
/// whistle and blow-off on cars that have one. The note fades in as the engine catches and out as it stops.
/// </summary>
public sealed class VehicleEngineSound : Component
{
    private const float FadeInSeconds = 0.12f;
    private const float FadeOutSeconds = 0.5f;
    private const float LimiterBand = 200f;

    private readonly EngineNoteGenerator m_note = new();
    private readonly TurboGenerator m_turbo = new();
    private VehicleController? m_car;
    private AudioSource? m_engine;
    private AudioSource? m_starter;
    private AudioSource? m_gear;
    private AudioSource? m_turboSource;
    private float m_level;
    private bool m_wasShifting;

    public VehicleSoundSet Sounds { get; set; } = new();

    public float MaxVolume { get; set; } = 0.75f;

    /// <summary>The note the car makes now.</summary>
    public EngineNoteGenerator Note => m_note;

    /// <summary>The source that plays the note.</summary>
    public AudioSource? Source => m_engine;

    protected override void OnCreate()
    {
        m_car = GetComponentInParent<VehicleController>();
        m_note.Character = Sounds.Engine;
        m_engine = MixerGroups.AddSource(GameObject, "SFX", spatial: true, minDistance: 8f);
        m_engine.Generator = m_note;
        m_starter = MixerGroups.AddSource(GameObject, "SFX", spatial: true, minDistance: 8f);
        m_starter.Clip = Sounds.Starter;
        m_starter.Loop = true;
        m_starter.Volume = 0.5f;
        m_gear = MixerGroups.AddSource(GameObject, "SFX", spatial: true, minDistance: 8f);
        m_gear.Clip = Sounds.GearShift;
        m_gear.Volume = 0.6f;
        m_turboSource = MixerGroups.AddSource(GameObject, "SFX", spatial: true, minDistance: 8f);
        m_turboSource.Generator = m_turbo;
    }

    protected override void OnUpdate()
    {
        if (m_car is not { } car || m_engine is null) return;
        bool running = car.EngineRunning || car.EngineStarting;
        float dt = Time.UnscaledDeltaTime;
        m_level = running ? MathF.Min(1f, m_level + dt / FadeInSeconds) : MathF.Max(0f, m_level - dt / FadeOutSeconds);
        float rpm = car.EngineRPM, load = car.EngineLoad;
        m_note.Rpm = rpm;
        m_note.Load = load;
        m_note.IdleRpm = car.MinEngineRPM;
        m_note.Limiter = car.EngineRunning && rpm > car.MaxEngineRPM - LimiterBand && load > 0.5f;
        m_note.Volume = MaxVolume * m_level;
        m_engine.SetPlaying(m_level > 0f);
        m_starter!.SetPlaying(car.EngineStarting && Sounds.Starter is not null);

        bool shifting = car.ChangingGear;
        if (shifting && !m_wasShifting && car.EngineRunning && Sounds.GearShift is not null) m_gear!.Play();
        m_wasShifting = shifting;

        bool turbo = car.UseTurbo && car.EngineRunning;
        m_turbo.Boost = car.TurboBoost;
        m_turbo.Throttle = load;
        m_turboSource!.SetPlaying(turbo);
    }
}
