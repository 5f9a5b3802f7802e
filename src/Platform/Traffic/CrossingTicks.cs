using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Platform.Audio;

namespace Lanecraft.Platform.Traffic;

/// <summary>
/// The pedestrian signal's ticking at the signalled crossroad nearest the listener: a slow tick while people
/// wait, a quick rattle while the crossing over the first group's arms has its walk (those arms red, the
/// others green). One source, moved to whichever crossroad is nearest within range.
/// </summary>
public sealed class CrossingTicks : Component
{
    public const float Range = 35f;
    public const float WaitInterval = 1f;
    public const float WalkInterval = 0.16f;

    private readonly List<TrafficLight> m_lights = new();
    private AudioSource? m_source;
    private TrafficLight? m_nearest;
    private float m_searchClock;
    private float m_tickClock;

    /// <summary>The tick of the signal box (one clip, played quicker and higher while people walk).</summary>
    public AudioClip? Tick { get; set; }

    /// <summary>Whether the crossing heard now has its walk.</summary>
    public bool Walk { get; private set; }

    public TrafficLight? Heard => m_nearest;

    protected override void OnCreate()
    {
        m_source = MixerGroups.AddSource(GameObject, "SFX", spatial: true, minDistance: 4f, maxDistance: Range);
        m_source.Volume = 0.5f;
    }

    protected override void OnUpdate()
    {
        if (m_source is null || Tick is null) return;
        m_searchClock -= Time.UnscaledDeltaTime;
        if (m_searchClock <= 0f)
        {
            m_searchClock = 0.5f;
            if (m_lights.Count == 0) Engine.FindObjectsOfType(m_lights);
            m_nearest = Nearest(Engine.Audio.ListenerPosition);
        }
        if (m_nearest is not { } light || !light.IsActiveAndEnabled) return;
        Walk = light.StateOf(0, out _) == SignalState.Red && light.StateOf(1, out _) == SignalState.Green;
        m_tickClock -= Time.DeltaTime;
        if (m_tickClock > 0f) return;
        m_tickClock = Walk ? WalkInterval : WaitInterval;
        Transform.Position = light.Transform.Position + new Vector3(0f, 1.2f, 0f);
        m_source.Pitch = Walk ? 1.25f : 1f;
        m_source.Clip = Tick;
        m_source.Play();
    }

    private TrafficLight? Nearest(Vector3 listener)
    {
        TrafficLight? best = null;
        float bestDistance = Range * Range;
        foreach (var light in m_lights)
        {
            if (!light.IsAlive()) continue;
            float d = Vector3.DistanceSquared(light.Transform.Position, listener);
            if (d >= bestDistance) continue;
            best = light;
            bestDistance = d;
        }
        return best;
    }
}
