using Lanecraft.Engine;

namespace Lanecraft.Game.Garage;

/// <summary>The garage's catalogue, in browsing order; each entry knows whether the player owns it.</summary>
public sealed class AvailableVehicles : Component
{
    public List<VehicleElement> List { get; } = new();

    /// <summary>The first entry whose vehicle id is exactly <paramref name="id"/>, or null.</summary>
    public VehicleElement? Get(string id)
    {
        foreach (var element in List)
        {
            if (element.VehicleName == id) return element;
        }
        return null;
    }
}
