using Lanecraft.Engine;

namespace Lanecraft.Platform.Traffic;

/// <summary>
/// The signals of one crossroad. Approaches are grouped (opposite arms share a group); the groups take turns:
/// green, amber, then all red before the next group gets green, so two groups are never green together.
/// Each frame the connectors of every group get their state, and the lamps of the signal heads follow.
/// </summary>
public sealed class TrafficLight : Component
{
    private LaneConnector[][] m_groups = [];
    private SignalLamps[] m_lamps = [];
    private float m_clock;

    public float GreenTime { get; set; } = 12f;

    public float AmberTime { get; set; } = 4f;

    public float AllRedTime { get; set; } = 2f;

    /// <summary>Seconds into the cycle at the start, so that neighbouring crossroads do not switch together.</summary>
    public float Offset { get; set; }

    public float CycleTime => m_groups.Length * (GreenTime + AmberTime + AllRedTime);

    /// <summary>How many approach groups take turns here.</summary>
    public int GroupCount => m_groups.Length;

    /// <summary>The group whose light holds this connector, or −1 when this light does not govern it.</summary>
    public int GroupOf(LaneConnector connector)
    {
        for (int g = 0; g < m_groups.Length; g++)
        {
            if (Array.IndexOf(m_groups[g], connector) >= 0) return g;
        }
        return -1;
    }

    /// <summary>The lamps that show group g's state, if it has any.</summary>
    public SignalLamps? LampsOf(int group) => (uint)group < (uint)m_lamps.Length ? m_lamps[group] : null;

    /// <summary>Sets the approach groups and, for each group, the lamps that show its state.</summary>
    public void Setup(LaneConnector[][] groups, SignalLamps[]? lamps = null)
    {
        m_groups = groups;
        m_lamps = lamps ?? [];
        m_clock = Offset;
        Apply();
    }

    /// <summary>What group g shows now, and for how much longer when green or amber.</summary>
    public SignalState StateOf(int group, out float timeLeft)
    {
        float slot = GreenTime + AmberTime + AllRedTime;
        float t = Maths.Repeat(m_clock, CycleTime);
        int active = Math.Min((int)(t / slot), m_groups.Length - 1);
        float into = t - active * slot;
        timeLeft = 0f;
        if (group != active) return SignalState.Red;
        if (into < GreenTime)
        {
            timeLeft = GreenTime - into;
            return SignalState.Green;
        }
        if (into >= GreenTime + AmberTime) return SignalState.Red;
        timeLeft = GreenTime + AmberTime - into;
        return SignalState.Amber;
    }

    protected override void OnFixedUpdate()
    {
        if (m_groups.Length == 0) return;
        m_clock += Time.DeltaTime;
        if (m_clock > 1e5f) m_clock = Maths.Repeat(m_clock, CycleTime);
        Apply();
    }

    private void Apply()
    {
        for (int g = 0; g < m_groups.Length; g++)
        {
            var state = StateOf(g, out float timeLeft);
            var group = m_groups[g];
            for (int i = 0; i < group.Length; i++) group[i].SetSignal(state, timeLeft);
            if (g < m_lamps.Length) m_lamps[g].Show(state);
        }
    }
}

/// <summary>The lit lamps of the signal heads facing one approach group; only the lamp of the shown state is on.</summary>
public sealed class SignalLamps(SignalLamp? red, SignalLamp? amber, SignalLamp? green)
{
    private SignalState m_shown = SignalState.None;

    /// <summary>The lamp of one colour; none for <see cref="SignalState.None"/> or a colour the heads lack.</summary>
    public SignalLamp? Lamp(SignalState state) => state switch
    {
        SignalState.Red => red,
        SignalState.Amber => amber,
        SignalState.Green => green,
        _ => null,
    };

    public void Show(SignalState state)
    {
        if (state == m_shown) return;
        m_shown = state;
        red?.Light(state == SignalState.Red);
        amber?.Light(state == SignalState.Amber);
        green?.Light(state == SignalState.Green);
    }
}

/// <summary>
/// One colour of a group's signal heads: the lit lenses and their glow. A glow's object shows while its lamp is
/// lit; whether the flare itself is drawn is left to its own component (the city shows only the nearby ones).
/// </summary>
public sealed class SignalLamp(Renderer lenses, LensFlare[] flares)
{
    /// <summary>The layer of the lit lenses, so a view can leave out what the lights show now (a replay shows what they showed).</summary>
    public const int Layer = 14;

    /// <summary>The lit lenses of every head of this colour (their glows hang below them).</summary>
    public Renderer Lenses => lenses;

    public void Light(bool on)
    {
        lenses.Enabled = on;
        foreach (var flare in flares) flare.GameObject.SetActive(on);
    }
}
