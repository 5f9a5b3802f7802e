namespace Lanecraft.Game.Vehicle;

/// <summary>Every setting the game keeps per vehicle, with its key prefix, store and default. Saves rely on these prefixes.</summary>
public static class VehicleKeys
{
    /// <summary>The stored body colour as colour text; a car without one reads its own paint.</summary>
    public static readonly VehicleKey<string> SavedColorMain = VehicleKey<string>.Plain("Color_main_", "");
    public static readonly VehicleKey<bool> IsDrift = VehicleKey<bool>.Sealed("IsDrift_", false);
    public static readonly VehicleKey<int> EngineLevel = VehicleKey<int>.Sealed("uEngine_", 1);
    public static readonly VehicleKey<int> TransmissionLevel = VehicleKey<int>.Sealed("uTransmission_", 1);
    public static readonly VehicleKey<int> SuspensionLevel = VehicleKey<int>.Sealed("uSuspension_", 1);
    public static readonly VehicleKey<int> TireLevel = VehicleKey<int>.Sealed("uTire_", 1);
    public static readonly VehicleKey<float> FrontCamber = VehicleKey<float>.Sealed("FrontCamber_", 0f);
    public static readonly VehicleKey<float> RearCamber = VehicleKey<float>.Sealed("RearCamber_", 0f);
    public static readonly VehicleKey<float> FrontSpring = VehicleKey<float>.Sealed("FrontSpring_", 0.2f);
    public static readonly VehicleKey<float> RearSpring = VehicleKey<float>.Sealed("RearSpring_", 0.2f);
    public static readonly VehicleKey<bool> UseSiren = VehicleKey<bool>.Sealed("UseSiren_", false);

    /// <summary>The player owns the car; set by the garage, never cleared.</summary>
    public static readonly VehicleKey<bool> Bought = VehicleKey<bool>.Sealed("V_Bought_", false);
}
