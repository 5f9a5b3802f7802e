namespace Lanecraft.Game.Garage;

/// <summary>The kinds of upgrade, in this order; <see cref="None"/> marks that no upgrade is offered for free.</summary>
public enum UpgradeType
{
    Engine,
    Transmission,
    Suspension,
    Tire,
    None,
}
