using Lanecraft.Engine;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Content.Cars;

/// <summary>
/// Body proportions of a car, metres (the body's floor and roof are heights above the ground; the cabin's
/// measures size its collider), and the kind of body its model is drawn as.
/// </summary>
public sealed record CarShape(
    float Length, float Width, float Floor, float BeltLine, float Roof,
    float CabinLength, float CabinOffset, float CabinTaper, float HoodSlope, CarBody Body = CarBody.Sedan);

/// <summary>
/// One car of the line-up: its garage data (order, prices, share-to-unlock) and the values that make it drive
/// the way it does. The vehicle id is <see cref="VehicleName"/>; its template is "GameCars/" + id.
/// </summary>
public sealed record CarEntry(
    string VehicleName,
    string DisplayName,
    int Order,
    int XpPrice,
    int GoldPrice,
    bool ShareToUnlock,
    float Mass,
    float EngineTorque,
    float MinRpm,
    float MaxRpm,
    float MaxSpeed,
    float[] Gears,
    float FinalDrive,
    WheelType Drive,
    float Wheelbase,
    float Track,
    float CgHeight,
    float FrontWeight,
    float WheelRadius,
    float Spring,
    float Damper,
    float ShiftDelay,
    float DragArea,
    Color Paint,
    CarShape Shape,
    bool Police = false)
{
    public string TemplateName => CarCatalogue.Folder + VehicleName;

    /// <summary>Free cars are owned from the start.</summary>
    public bool IsFree => XpPrice == 0 && GoldPrice == 0 && !ShareToUnlock;
}
