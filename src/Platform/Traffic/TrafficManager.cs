using Lanecraft.Engine;
using Lanecraft.Platform.Vehicles;
using System.Numerics;

namespace Lanecraft.Platform.Traffic;

/// <summary>
/// Runs every computer-driven car of the city, once per physics step: first each driver decides seeing the
/// others where they stand, then all move, then their objects follow (a car body is given the velocity that
/// takes it there in this step, so it pushes what it meets). The order is the order they joined, so a run
/// is the same every time.
/// </summary>
public sealed class TrafficManager : Component
{
    private readonly List<TrafficAgent> m_agents = new();
    private readonly List<Transform?> m_objects = new();
    private readonly List<TrafficCar?> m_cars = new();
    private readonly List<VehicleController> m_players = new();
    private readonly Action<VehicleController> m_onPlayerSpawned;
    private Vector3[] m_playerPositions = new Vector3[4];

    public TrafficManager() => m_onPlayerSpawned = car => m_players.Add(car);

    public RoadNetwork? Network { get; set; }

    public IReadOnlyList<TrafficAgent> Agents => m_agents;

    protected override void OnCreate() => Network ??= Engine.FindObjectOfType<RoadNetwork>();

    // The players' cars are not the traffic's to drive, but the traffic must keep its distance to them.
    protected override void OnEnable() => VehicleController.OnPlayerSpawned += m_onPlayerSpawned;

    protected override void OnDisable()
    {
        VehicleController.OnPlayerSpawned -= m_onPlayerSpawned;
        m_players.Clear();
    }

    /// <summary>Starts driving an agent; its object (if any) is placed where it drives.</summary>
    public void Add(TrafficAgent agent, Transform? placed)
    {
        if (m_agents.Contains(agent)) return;
        m_agents.Add(agent);
        m_objects.Add(placed);
        m_cars.Add(null);
        placed?.SetPositionAndRotation(agent.Position, agent.Rotation);
    }

    public void Add(TrafficCar car)
    {
        if (m_agents.Contains(car.Agent)) return;
        m_agents.Add(car.Agent);
        m_objects.Add(car.Transform);
        m_cars.Add(car);
        if (!car.Agent.IsOnNetwork) return;
        var position = car.Agent.Position + new Vector3(0f, car.RideHeight, 0f);
        if (car.Body is not null) car.Body.Teleport(position, car.Agent.Rotation);
        else car.Transform.SetPositionAndRotation(position, car.Agent.Rotation);
    }

    public void Remove(TrafficAgent agent)
    {
        int i = m_agents.IndexOf(agent);
        if (i < 0) return;
        m_agents.RemoveAt(i);
        m_objects.RemoveAt(i);
        m_cars.RemoveAt(i);
        agent.Remove();
    }

    protected override void OnFixedUpdate()
    {
        var network = Network;
        if (network is null) return;
        float dt = Time.DeltaTime;
        var players = PlayerPositions();
        for (int i = 0; i < m_agents.Count; i++) m_agents[i].Decide(network, m_agents, players);
        for (int i = 0; i < m_agents.Count; i++)
        {
            if (!m_agents[i].HasOwnBody) m_agents[i].Move(network, dt);
        }
        for (int i = 0; i < m_agents.Count; i++) Follow(m_agents[i], m_objects[i], m_cars[i], dt);
    }

    private ReadOnlySpan<Vector3> PlayerPositions()
    {
        m_players.RemoveAll(static car => !car.IsAlive());
        if (m_playerPositions.Length < m_players.Count) m_playerPositions = new Vector3[m_players.Count * 2];
        for (int i = 0; i < m_players.Count; i++) m_playerPositions[i] = m_players[i].Transform.Position;
        return m_playerPositions.AsSpan(0, m_players.Count);
    }

    private static void Follow(TrafficAgent agent, Transform? placed, TrafficCar? car, float dt)
    {
        if (agent.HasOwnBody) return;
        if (!agent.IsOnNetwork)
        {
            // Off the network (driven off an open end): stand still until the spawner takes it back, never drift on.
            if (car?.Body is { } parked)
            {
                parked.Velocity = Vector3.Zero;
                parked.AngularVelocity = Vector3.Zero;
            }
            return;
        }
        if (car is null)
        {
            placed?.SetPositionAndRotation(agent.Position, agent.Rotation);
            return;
        }
        var target = agent.Position + new Vector3(0f, car.RideHeight, 0f);
        var rotation = agent.Rotation;
        if (car.Vehicle is not null) car.Vehicle.IndicatorsOn = (IndicatorsOn)(int)agent.Indicator;
        var body = car.Body;
        if (body is null)
        {
            car.Transform.SetPositionAndRotation(target, rotation);
            return;
        }
        body.Velocity = (target - body.Position) / dt;
        float turn = Maths.DeltaAngle(Rotations.Yaw(body.Rotation), Rotations.Yaw(rotation));
        body.AngularVelocity = new Vector3(0f, turn * Maths.Deg2Rad / dt, 0f);
    }
}
