using Lanecraft.Engine;
using Lanecraft.Game.Vehicle;

namespace Lanecraft.Game.Garage;

/// <summary>One car of the garage's catalogue: its template, its prices and whether sharing the game unlocks it.</summary>
public sealed class VehicleElement
{
    /// <summary>The car's template; its car's <see cref="CarGamePlugin.VehicleName"/> is <see cref="VehicleName"/>.</summary>
    public Template? Vehicle { get; set; }

    /// <summary>The vehicle id.</summary>
    public string VehicleName { get; set; } = "";

    /// <summary>The name the garage shows.</summary>
    public string DisplayName { get; set; } = "";

    /// <summary>Price in XP; 0 means not for sale for XP.</summary>
    public int Price { get; set; }

    /// <summary>Price in gold; 0 or less means not for sale for gold.</summary>
    public int PriceGold { get; set; } = -1;

    /// <summary>Sharing the game unlocks the car.</summary>
    public bool FacebookOpen { get; set; }

    /// <summary>The car can carry a police siren on its roof.</summary>
    public bool HasSiren { get; set; }

    /// <summary>A car priced 0 in both currencies is everyone's from the start, without a stored flag.</summary>
    public bool IsFree => Price == 0 && PriceGold == 0;

    /// <summary>The player owns the car: it is free, or its stored flag says it was bought.</summary>
    public bool Bought => IsFree || VehicleKeys.Bought.Get(Store, VehicleName);

    /// <summary>Marks the car as owned, for good.</summary>
    public void Buy() => VehicleKeys.Bought.Set(Store, VehicleName, true);

    private static PrefsStore Store =>
        GameEngine.Current?.Prefs ?? throw new InvalidOperationException("No settings store is open: set GameEngine.Prefs before the garage opens.");
}
