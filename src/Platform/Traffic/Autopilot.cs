using Lanecraft.Engine;
using System.Numerics;

namespace Lanecraft.Platform.Traffic;

/// <summary>
/// A driver that takes its car along a lesson route: it plans the legal lanes through every gate to the
/// finish, keeps the limit, signals its turns and lane changes, stops at stop lines and red lights, gives way,
/// and parks at the finish. It is run by the traffic manager with the traffic, and places its own object.
/// </summary>
public sealed class Autopilot : Component
{
    public TrafficAgent Agent { get; } = new();

    public TrafficManager? Manager { get; set; }

    public bool Finished => Agent.Finished;

    public TurnSignal Indicator => Agent.Indicator;

    protected override void OnCreate()
    {
        Manager ??= Engine.FindObjectOfType<TrafficManager>();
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
        manager.Add(Agent, Transform);
    }
}
