using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Game.Session;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Garage;

/// <summary>
/// The showroom: shows one car of the catalogue at a time, standing on its wheels with its lamps on. Showing a car
/// the player owns makes it the car to drive; a car not owned is only looked at.
/// </summary>
public sealed class Garage : Component
{
    /// <summary>Where the shown car stands; the garage's own object when not set.</summary>
    public Transform? SpawnPosition { get; set; }

    public AvailableVehicles? AvailableVehicles { get; private set; }

    /// <summary>The car shown now, or null.</summary>
    public VehicleController? Current { get; private set; }

    /// <summary>Raised with the new car after every change of car.</summary>
    public event Action<VehicleController>? OnVehicleChanged;

    /// <summary>The catalogue entry of the car shown.</summary>
    public VehicleElement? CurrentElement => Current?.GamePlugin() is { } plugin ? AvailableVehicles?.Get(plugin.VehicleName) : null;

    protected override void OnCreate()
    {
        AvailableVehicles = GetComponent<AvailableVehicles>();
        if (Current is not null || AvailableVehicles is null) return;
        if (string.IsNullOrWhiteSpace(GameConfig.CurrentVehicle) && AvailableVehicles.List.Count > 0)
            GameConfig.CurrentVehicle = AvailableVehicles.List[0].VehicleName;
        SpawnVehicle(AvailableVehicles.Get(GameConfig.CurrentVehicle));
    }

    public void SpawnVehicle(VehicleElement? element)
    {
        if (element?.Vehicle is null)
        {
            Log.Error("Vehicle is null!");
            return;
        }
        if (Current.IsAlive()) Engine.DestroyImmediate(Current!.GameObject);
        var at = SpawnPosition ?? Transform;
        var go = Engine.Instantiate(element.Vehicle, Vector3.Zero, Quaternion.Identity, at, keepLocal: true);
        var car = go.GetComponent<VehicleController>();
        if (car is null)
        {
            Log.Error("Vehicle is null!");
            Engine.DestroyImmediate(go);
            return;
        }
        var plugin = car.GamePlugin();
        go.Name = plugin?.VehicleName ?? element.VehicleName;
        // On its wheels: the lowest point of its meshes on the floor.
        go.Transform.LocalPosition = new Vector3(0f, plugin?.BottomBelowOrigin() ?? 0f, 0f);
        // A car on show is nobody's to drive: parked, engine off, and it raises none of the player's events.
        car.RaisesPlayerEvents = false;
        car.HandbrakeInput = 1f;
        car.KillEngine();
        car.LowBeamHeadLightsOn = true;
        Current = car;
        if (element.Bought) GameConfig.CurrentVehicle = go.Name;
        OnVehicleChanged?.Invoke(car);
    }

    public VehicleElement? GetNext() => Neighbour(+1);

    public VehicleElement? GetPrev() => Neighbour(-1);

    private VehicleElement? Neighbour(int step)
    {
        var list = AvailableVehicles?.List;
        var current = CurrentElement;
        if (list is null || current is null) return null;
        int i = list.IndexOf(current) + step;
        return i >= 0 && i < list.Count ? list[i] : null;
    }
}
