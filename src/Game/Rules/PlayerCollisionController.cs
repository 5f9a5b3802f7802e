/*
 * Looks up the car on its own object once, at creation, then hands each physics callback together
 * with that car to the current TrafficRulesController. It does no filtering by what was touched.
 * With no car or no controller instance the callback is dropped, not kept for later.
 */
using Lanecraft.Engine;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Rules;

/// <summary>Passes every contact and trigger of the player's car on to the rule monitor's events.</summary>
public sealed class PlayerCollisionController : Component
{
    private VehicleController? m_car;

    protected override void OnCreate()
    {
        m_car = GetComponent<VehicleController>();
        // Destroys this component, not its object, so a car with AIController set stays in the
        // world without this relay.
        if (m_car is { AIController: true }) Engine.Destroy(this);
    }

    protected override void OnContactEnter(Collision collision)
    {
        if (m_car is not null) TrafficRulesController.Instance?.RaiseCollisionEnter(m_car, collision);
    }

    protected override void OnContactExit(Collision collision)
    {
        if (m_car is not null) TrafficRulesController.Instance?.RaiseCollisionExit(m_car, collision);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (m_car is not null) TrafficRulesController.Instance?.RaiseTriggerEnter(m_car, other);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (m_car is not null) TrafficRulesController.Instance?.RaiseTriggerStay(m_car, other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (m_car is not null) TrafficRulesController.Instance?.RaiseTriggerExit(m_car, other);
    }
}
