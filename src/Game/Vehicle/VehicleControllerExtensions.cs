using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Vehicle;

public static class VehicleControllerExtensions
{
    /// <summary>The game plugin of the car, or null for a car without one.</summary>
    public static CarGamePlugin? GamePlugin(this VehicleController car) => car.GetComponent<CarGamePlugin>();
}
