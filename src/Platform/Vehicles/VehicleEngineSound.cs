using Lanecraft.Engine;
using Lanecraft.Platform.Audio;

namespace Lanecraft.Platform.Vehicles;

/// <summary>
/// The engine note of a car: pitched by the engine speed, rougher and louder under load, silent when the engine
/// is off. Plays through the "SFX" group of the game's mixer when one is registered.
/// </summary>
public sealed class VehicleEngineSound : Component
{
    private readonly EngineNoteGenerator m_note = new();
    private VehicleController? m_car;
    private AudioSource? m_source;

    public int Cylinders
    {
        get => m_note.Cylinders;
        set => m_note.Cylinders = value;
    }

    public float MaxVolume { get; set; } = 0.6f;

    /// <summary>The note the car makes now (for tests and the dashboard's sound-off switch).</summary>
    public EngineNoteGenerator Note => m_note;

    protected override void OnCreate()
    {
        m_car = GetComponentInParent<VehicleController>();
        m_source = GameObject.AddComponent<AudioSource>();
        m_source.Generator = m_note;
        m_source.Loop = true;
        m_source.SpatialBlend = 1f;
        m_source.MaxDistance = 80f;
        if (Engine.Resources.Exists(InGameMixer.ResourceName) && Engine.Resources.Load<AudioMixer>(InGameMixer.ResourceName) is { } mixer)
        {
            var groups = mixer.FindMatchingGroups("SFX");
            if (groups.Length > 0) m_source.OutputAudioMixerGroup = groups[0];
        }
    }

    protected override void OnUpdate()
    {
        if (m_car is null || m_source is null) return;
        bool audible = m_car.EngineRunning || m_car.EngineStarting;
        m_note.Rpm = m_car.EngineRPM;
        m_note.Load = m_car.EngineLoad;
        m_note.Volume = audible ? MaxVolume : 0f;
        if (audible && !m_source.IsPlaying) m_source.Play();
        else if (!audible && m_source.IsPlaying) m_source.Stop();
    }
}
