/*
 * Exposes this car's stored set-up as properties that go through Read and Write to the VehicleKeys
 * entry for VehicleName, with no cached copy. A setter changes only the store: OnCreate reads the
 * values once and applies them to the controller, so a later write alone does not alter a live
 * car.
 */
using Lanecraft.Engine;

namespace Lanecraft.Game.Vehicle;

/// <summary>The per-vehicle settings (<see cref="VehicleKeys"/>) of this car's vehicle id; read and written straight through.</summary>
public sealed partial class CarGamePlugin
{
    public string SavedColorMain
    {
        // With no stored colour, the fallback is the car's current m_mainColor as hex, for example
        // "FFFFFFFF" for white, instead of the key's own default.
        get => VehicleKeys.SavedColorMain.Get(Store, VehicleName, m_mainColor.ColorToHex());
        set => Write(VehicleKeys.SavedColorMain, value);
    }

    public bool IsDrift { get => Read(VehicleKeys.IsDrift); set => Write(VehicleKeys.IsDrift, value); }

    public int EngineLevel { get => Read(VehicleKeys.EngineLevel); set => Write(VehicleKeys.EngineLevel, value); }

    public int TransmissionLevel { get => Read(VehicleKeys.TransmissionLevel); set => Write(VehicleKeys.TransmissionLevel, value); }

    public int SuspensionLevel { get => Read(VehicleKeys.SuspensionLevel); set => Write(VehicleKeys.SuspensionLevel, value); }

    public int TireLevel { get => Read(VehicleKeys.TireLevel); set => Write(VehicleKeys.TireLevel, value); }

    public float FrontCamber { get => Read(VehicleKeys.FrontCamber); set => Write(VehicleKeys.FrontCamber, value); }

    public float RearCamber { get => Read(VehicleKeys.RearCamber); set => Write(VehicleKeys.RearCamber, value); }

    /// <summary>
    /// Despite the name, SetWheels assigns this to SuspensionDistance, so it is travel, not
    /// stiffness; unset cars read 0.2.
    /// </summary>
    public float FrontSpring { get => Read(VehicleKeys.FrontSpring); set => Write(VehicleKeys.FrontSpring, value); }

    public float RearSpring { get => Read(VehicleKeys.RearSpring); set => Write(VehicleKeys.RearSpring, value); }

    public bool UseSiren { get => Read(VehicleKeys.UseSiren); set => Write(VehicleKeys.UseSiren, value); }

    private T Read<T>(VehicleKey<T> key) where T : notnull => key.Get(Store, VehicleName);

    private void Write<T>(VehicleKey<T> key, T value) where T : notnull => key.Set(Store, VehicleName, value);

    /// <summary>
    /// OnCreate returns before reaching any of these properties when Prefs is null, so a car
    /// without settings can still be built.
    /// </summary>
    private PrefsStore Store => Engine.Prefs ?? throw new InvalidOperationException("No settings store is open: set GameEngine.Prefs before cars are created.");
}
