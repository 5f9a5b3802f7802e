namespace Lanecraft.Game.Vehicle;

/// <summary>The upgrade levels (1 to 20) applied to this car's controller (see <see cref="VehicleTuning"/>).</summary>
public sealed partial class CarGamePlugin
{
    /// <summary>The four levels stored for this vehicle id.</summary>
    public UpgradeLevels StoredLevels => new(EngineLevel, TransmissionLevel, SuspensionLevel, TireLevel);

    public void ApplyEngineLevel(int level) => VehicleTuning.Engine(m_carController, level);

    public void ApplyTransmissionLevel(int level) => VehicleTuning.Transmission(m_carController, level, MaxSpeed);

    public void ApplySuspensionLevel(int level) => VehicleTuning.Suspension(m_carController, level);

    public void ApplyTireLevel(int level) => VehicleTuning.Tire(m_carController, level);
}
