/*
 * Gives nearby traffic cars an engine sound from a small fixed pool of sources built once in
 * OnCreate. OnUpdate runs every frame: when the pick clock runs out it calls Pick, then it moves
 * each lent voice to its car and sets the revs and load from the car's speed. Pick ranks the
 * manager's agents by distance to the listener through Insert, releases voices whose car dropped
 * out, and only then lends the free ones. The voice array is the state shared by these steps; a
 * voice with a null Agent is free.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Platform.Audio;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Platform.Traffic;

/// <summary>
/// The engines of the traffic around the listener: a few voices, each lent to one of the nearest cars and moved
/// with it, its revs made up from the car's speed through a short gearbox. A car farther away, or beyond the
/// nearest few, costs nothing; the choice is made again a few times a second.
/// </summary>
public sealed class TrafficEngineVoices : Component
{
    public const int VoiceCount = 4;
    public const float Range = 45f;
    private const float PickInterval = 0.25f;

    /// <summary>
    /// Top speed of each gear in km/h, ascending and matched by index with the revs table below.
    /// The last entry is float.MaxValue so that the gear search in OnUpdate stops inside the array.
    /// </summary>
    private static readonly float[] s_gearTop = [16f, 32f, 50f, float.MaxValue];
    private static readonly float[] s_rpmPerKmh = [120f, 62f, 44f, 34f];

    private readonly Voice[] m_voices = new Voice[VoiceCount];
    /// <summary>
    /// Scratch for Pick, kept between calls to avoid allocating: slot n of both arrays describes
    /// the same car, nearest first, with squared distances.
    /// </summary>
    private readonly TrafficAgent?[] m_nearest = new TrafficAgent?[VoiceCount];
    private readonly float[] m_nearestDistance = new float[VoiceCount];
    private TrafficManager? m_manager;
    private float m_pickClock;

    /// <summary>The engines the voices take turns with, so neighbouring cars do not all sound alike.</summary>
    public EngineCharacter[] Characters { get; set; } = [EngineCharacter.Default];

    public TrafficManager? Manager
    {
        get => m_manager;
        set => m_manager = value;
    }

    /// <summary>The cars heard now (null where a voice is free).</summary>
    public TrafficAgent? HeardCar(int voice) => m_voices[voice].Agent;

    protected override void OnCreate()
    {
        for (int i = 0; i < VoiceCount; i++)
        {
            var go = new GameObject(Engine, "TrafficVoice" + i);
            go.Transform.SetParent(Transform, false);
            var source = MixerGroups.AddSource(go, "SFX", spatial: true, minDistance: 5f, maxDistance: Range);
            source.Volume = 0.55f;
            var note = new EngineNoteGenerator { Volume = 0.8f };
            source.Generator = note;
            m_voices[i] = new Voice(source, note);
        }
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        // Unscaled time keeps the picks coming at the same real rate when game time is slowed or
        // stopped.
        m_pickClock -= Time.UnscaledDeltaTime;
        if (m_pickClock <= 0f)
        {
            m_pickClock = PickInterval;
            Pick();
        }
        for (int i = 0; i < VoiceCount; i++)
        {
            // Voice is a struct, so it is taken by reference; a plain local would lose the
            // LastSpeed written below.
            ref var voice = ref m_voices[i];
            if (voice.Agent is not { } agent) continue;
            voice.Source.Transform.Position = agent.Position + new Vector3(0f, 0.6f, 0f);
            float kmh = MathF.Abs(agent.Speed) * 3.6f;
            int gear = 0;
            while (kmh > s_gearTop[gear]) gear++;
            float low = gear == 0 ? 0f : s_gearTop[gear - 1];
            // Revs restart lower after each upshift: 16 km/h in the first gear gives 850 + 16 *
            // 120 = 2770, while just above it the second gives about 850 + (16 - 9.6) * 62 = 1247.
            voice.Note.Rpm = 850f + (kmh - low * 0.6f) * s_rpmPerKmh[gear];
            // A zero time step would divide by zero, so it counts as no acceleration.
            float accelerating = dt > 0f ? (agent.Speed - voice.LastSpeed) / dt : 0f;
            voice.Note.Load = accelerating > 0.3f ? 0.7f : kmh < 1f ? 0.15f : 0.05f;
            voice.LastSpeed = agent.Speed;
        }
    }

    /// <summary>Lends the voices to the nearest cars in range, keeping a voice on a car it already follows.</summary>
    private void Pick()
    {
        m_manager ??= Engine.FindObjectOfType<TrafficManager>();
        // Empty slots hold float.MaxValue, so any car in range beats them. With no manager the
        // list stays empty and every voice is released.
        Array.Clear(m_nearest);
        Array.Fill(m_nearestDistance, float.MaxValue);
        if (m_manager is not null)
        {
            var listener = Engine.Audio.ListenerPosition;
            var agents = m_manager.Agents;
            for (int a = 0; a < agents.Count; a++)
            {
                var agent = agents[a];
                float d = Vector3.DistanceSquared(agent.Position, listener);
                if (d > Range * Range || !agent.IsOnNetwork) continue;
                Insert(agent, d);
            }
        }
        for (int i = 0; i < VoiceCount; i++)
        {
            ref var voice = ref m_voices[i];
            // Releasing comes before lending: at most VoiceCount cars are wanted and each holds at
            // most one voice, so every newcomer then finds a free one.
            if (voice.Agent is not null && Array.IndexOf(m_nearest, voice.Agent) < 0) Release(ref voice);
        }
        for (int n = 0; n < VoiceCount; n++)
        {
            var agent = m_nearest[n];
            if (agent is null || Heard(agent)) continue;
            for (int i = 0; i < VoiceCount; i++)
            {
                ref var voice = ref m_voices[i];
                if (voice.Agent is not null) continue;
                voice.Agent = agent;
                // Starts from the car's present speed, or the first load would be computed against
                // the previous car's.
                voice.LastSpeed = agent.Speed;
                // The mask clears the sign bit, as a negative hash would give a negative index.
                voice.Note.Character = Characters[(agent.GetHashCode() & 0x7FFFFFFF) % Math.Max(Characters.Length, 1)];
                voice.Source.Transform.Position = agent.Position;
                voice.Source.Play();
                break;
            }
        }
    }

    /// <summary>
    /// Insertion into the sorted list, dropping the farthest: 300 put into 100, 400, 900, empty
    /// gives 100, 300, 400, 900.
    /// </summary>
    private void Insert(TrafficAgent agent, float distance)
    {
        int at = VoiceCount - 1;
        if (distance >= m_nearestDistance[at]) return;
        while (at > 0 && m_nearestDistance[at - 1] > distance)
        {
            m_nearest[at] = m_nearest[at - 1];
            m_nearestDistance[at] = m_nearestDistance[at - 1];
            at--;
        }
        m_nearest[at] = agent;
        m_nearestDistance[at] = distance;
    }

    private bool Heard(TrafficAgent agent)
    {
        foreach (var voice in m_voices)
        {
            if (voice.Agent == agent) return true;
        }
        return false;
    }

    private static void Release(ref Voice voice)
    {
        voice.Agent = null;
        voice.Source.Stop();
    }

    private struct Voice(AudioSource source, EngineNoteGenerator note)
    {
        public AudioSource Source = source;
        public EngineNoteGenerator Note = note;
        public TrafficAgent? Agent;
        public float LastSpeed;
    }
}
