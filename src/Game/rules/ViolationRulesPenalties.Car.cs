using Lanecraft.Engine;

namespace Lanecraft.Game.Rules;

/// <summary>The judge's watch over the car itself (seatbelt, fuel) and the gates: joined once the car's game plugin and the route manager exist.</summary>
public sealed partial class ViolationRulesPenalties
{
    private RoutineHandle StartSeatbeltCheck() => default;

    private void StartFuelCheck()
    {
    }

    private void SubscribeWaypoints()
    {
    }

    private void UnsubscribeWaypoints()
    {
    }
}
