namespace Lanecraft.Platform.Vehicles;

/// <summary>Settings shared by every car: automatic reverse and the handling preset.</summary>
public static class VehicleSettings
{
    /// <summary>Holding the brake at a standstill engages reverse; the pedals swap while reversing.</summary>
    public static bool AutoReverse { get; set; } = true;

    /// <summary>The preset each car takes when it starts; Custom keeps the car's own values.</summary>
    public static BehaviorType HandlingPreset { get; set; } = BehaviorType.Simulator;

}
