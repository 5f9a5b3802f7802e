using Lanecraft.Engine;

namespace Lanecraft.Platform.Traffic;

/// <summary>
/// A computer-driven car of the city traffic. Its driver (<see cref="Agent"/>) is run by the traffic manager
/// while the car is active; the object sits on the "Traffic AI" layer.
/// </summary>
public sealed class TrafficCar : Component
{
    public TrafficAgent Agent { get; } = new();

    public TrafficManager? Manager { get; set; }

    protected override void OnCreate()
    {
        GameObject.Layer = TrafficLayers.Ensure(Engine.Layers);
        Manager ??= Engine.FindObjectOfType<TrafficManager>();
    }

    protected override void OnEnable() => Manager?.Add(Agent, Transform);

    protected override void OnDisable() => Manager?.Remove(Agent);

    /// <summary>Asks the car to move over to the lane on its left, or (false) its right, when there is one with room.</summary>
    public bool ChangeLane(bool toLeft)
    {
        var network = Manager?.Network;
        return network is not null && Agent.RequestLaneChange(network, toLeft, Manager!.Agents);
    }
}
