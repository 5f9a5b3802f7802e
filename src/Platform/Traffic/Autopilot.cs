using Lanecraft.Engine;
using Lanecraft.Platform.Vehicles;
using System.Numerics;

namespace Lanecraft.Platform.Traffic;

/// <summary>
/// A driver that takes its car along a lesson route: it plans the legal lanes through every gate to the
/// finish, keeps the limit, signals its turns and lane changes, stops at stop lines and red lights, gives way,
/// and parks at the finish. It is run by the traffic manager with the traffic. On an object with a vehicle
/// controller it drives that car through its pedals, wheel and blinkers; otherwise it places its own object.
/// </summary>
public sealed class Autopilot : Component
{
    private RoadNetwork? m_network;

    public TrafficAgent Agent { get; } = new();

    public TrafficManager? Manager { get; set; }

    /// <summary>The car it drives through its controls, when its object has one.</summary>
    public VehicleController? Vehicle { get; private set; }

    public bool Finished => Agent.Finished;

    public TurnSignal Indicator => Agent.Indicator;

    protected override void OnCreate()
    {
        Manager ??= Engine.FindObjectOfType<TrafficManager>();
        Vehicle = GetComponent<VehicleController>();
        Agent.HasOwnBody = Vehicle is not null;
    }

    protected override void OnFixedUpdate()
    {
        var car = Vehicle;
        var network = m_network;
        if (car is null || network is null || !Agent.IsOnNetwork) return;
        Agent.Follow(network, car.Transform.Position, car.Transform.Forward, car.Speed / 3.6f);
        AutopilotControls.Apply(car, Agent, network);
    }

    protected override void OnDisable() => Manager?.Remove(Agent);

    /// <summary>Plans the route and starts driving it from the start point. Throws when the route cannot be driven.</summary>
    public void Drive(Vector3 start, IReadOnlyList<Vector3> gates, Vector3 finish)
    {
        var manager = Manager ?? throw new InvalidOperationException("the autopilot needs a traffic manager in the scene");
        var network = manager.Network ?? throw new InvalidOperationException("the autopilot needs a road network");
        var (plan, startDistance) = RoutePlanner.Plan(network, start, gates, finish);
        manager.Remove(Agent);
        Agent.Place(network, plan, startDistance);
        m_network = network;
        manager.Add(Agent, Vehicle is null ? Transform : null);
    }
}
