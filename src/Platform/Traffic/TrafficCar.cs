using Lanecraft.Engine;
using Lanecraft.Platform.Vehicles;
using System.Numerics;

namespace Lanecraft.Platform.Traffic;

/// <summary>
/// A computer-driven car of the city traffic, on the "Traffic AI" layer. Its driver (<see cref="Agent"/>) is
/// run by the traffic manager while the car is active. A car with a vehicle controller is marked as driven
/// by the traffic (so the game never takes it for the player's car) and its body is carried along the lane
/// as a moving, pushing obstacle.
/// </summary>
public sealed class TrafficCar : Component
{
    // What works every frame while the car drives (its lamps, its sounds): switched off while it is parked.
    private readonly List<Component> m_frameWork = new();

    public TrafficAgent Agent { get; } = new();

    public TrafficManager? Manager { get; set; }

    /// <summary>Height of the car's origin above the road.</summary>
    public float RideHeight { get; set; }

    public Rigidbody? Body { get; private set; }

    public VehicleController? Vehicle { get; private set; }

    protected override void OnCreate()
    {
        GameObject.Layer = PhysicsLayers.TrafficAI;
        if (GameObject.CompareTag("Player")) GameObject.Tag = "Untagged";
        Body = GetComponent<Rigidbody>();
        if (Body is not null) Body.IsKinematic = true;
        Vehicle = GetComponent<VehicleController>();
        if (Vehicle is not null)
        {
            Vehicle.AIController = true;
            Vehicle.CanControl = false;
        }
        // Forty engines humming at once drown the player's own: the nearest few are heard through the traffic's own voices.
        Transform.Find(VehicleSoundSet.ObjectName)?.GameObject.SetActive(false);
        Manager ??= Engine.FindObjectOfType<TrafficManager>();
        GameObject.GetComponentsInChildren(m_frameWork, includeInactive: true);
        m_frameWork.RemoveAll(static c => c is not (VehicleLamps or AudioSource));
    }

    protected override void OnEnable() => Manager?.Add(this);

    protected override void OnDisable() => Manager?.Remove(Agent);

    /// <summary>
    /// Takes the car off the road into a garage far below the city, where it does nothing at all: its controller
    /// sleeps and its lamps and sounds are off. It stays alive, so that bringing it back costs nothing (switching
    /// an object off and on rebuilds its body and its controller's hooks).
    /// </summary>
    public void Park(Vector3 garage)
    {
        Manager?.Remove(Agent);
        SetAwake(false);
        if (Body is null)
        {
            Transform.Position = garage;
            return;
        }
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
        Body.Teleport(garage, Quaternion.Identity);
    }

    /// <summary>Puts a car placed on a lane (see <see cref="TrafficAgent.Place(RoadNetwork, int, float, float, int)"/>) back on the road.</summary>
    public void Drive()
    {
        SetAwake(true);
        Manager?.Add(this);
    }

    private void SetAwake(bool awake)
    {
        if (Vehicle is not null) Vehicle.Asleep = !awake;
        for (int i = 0; i < m_frameWork.Count; i++) m_frameWork[i].Enabled = awake;
    }

    /// <summary>Asks the car to move over to the lane on its left, or (false) its right, when there is one with room.</summary>
    public bool ChangeLane(bool toLeft)
    {
        var network = Manager?.Network;
        return network is not null && Agent.RequestLaneChange(network, toLeft, Manager!.Agents);
    }
}
