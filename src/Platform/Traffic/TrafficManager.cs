using Lanecraft.Engine;

namespace Lanecraft.Platform.Traffic;

/// <summary>
/// Runs every computer-driven car of the city, once per physics step: first each driver decides seeing the
/// others where they stand, then all move, then their objects are placed. The order is the order they joined,
/// so a run is the same every time.
/// </summary>
public sealed class TrafficManager : Component
{
    private readonly List<TrafficAgent> m_agents = new();
    private readonly List<Transform?> m_bodies = new();

    public RoadNetwork? Network { get; set; }

    public IReadOnlyList<TrafficAgent> Agents => m_agents;

    protected override void OnCreate()
    {
        Network ??= Engine.FindObjectOfType<RoadNetwork>();
    }

    /// <summary>Starts driving an agent; its object (if any) is placed where it drives.</summary>
    public void Add(TrafficAgent agent, Transform? body)
    {
        if (m_agents.Contains(agent)) return;
        m_agents.Add(agent);
        m_bodies.Add(body);
        Place(agent, body);
    }

    public void Remove(TrafficAgent agent)
    {
        int i = m_agents.IndexOf(agent);
        if (i < 0) return;
        m_agents.RemoveAt(i);
        m_bodies.RemoveAt(i);
        agent.Remove();
    }

    protected override void OnFixedUpdate()
    {
        var network = Network;
        if (network is null) return;
        float dt = Time.DeltaTime;
        for (int i = 0; i < m_agents.Count; i++) m_agents[i].Decide(network, m_agents);
        for (int i = 0; i < m_agents.Count; i++) m_agents[i].Move(network, dt);
        for (int i = 0; i < m_agents.Count; i++) Place(m_agents[i], m_bodies[i]);
    }

    private static void Place(TrafficAgent agent, Transform? body)
    {
        if (body is null || !agent.IsOnNetwork) return;
        body.SetPositionAndRotation(agent.Position, agent.Rotation);
    }
}
