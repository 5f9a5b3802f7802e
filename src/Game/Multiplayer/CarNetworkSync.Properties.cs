using System.Globalization;
using Lanecraft.Engine;
using Lanecraft.Platform.Networking;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Multiplayer;

/// <summary>
/// The car's set-up as its owner's player properties: paint, wheel geometry and springs, engine and gearbox figures,
/// driving aids, handling preset and siren. The owner sends them when its car starts; a copy applies them when it
/// starts and whenever its owner's properties change.
/// </summary>
public sealed partial class CarNetworkSync
{
    private readonly Dictionary<string, object?> m_customProps = new(StringComparer.Ordinal);

    /// <summary>The set-up last built for sending, in the order it was built.</summary>
    public IReadOnlyDictionary<string, object?> CustomProperties => m_customProps;

    public override void OnPlayerPropertiesUpdate(NetworkPlayer player, IReadOnlyDictionary<string, object?> changedProperties)
    {
        if (!player.IsLocal && player == View?.Owner) UpdatePlayerCustomProperties();
    }

    /// <summary>The local car sends its set-up; a copy applies its owner's.</summary>
    public void UpdatePlayerCustomProperties()
    {
        if (carController is not { } car) return;
        if (View?.IsMine == true) SendSetup(car);
        else if (View?.Owner?.CustomProperties.Count > 0) ApplySetup(car);
        // An owner that has sent nothing yet sends it with its car; the properties report brings it then.
    }

    public void SetCustomProperty(object? value, string key) => m_customProps[key] = value;

    /// <summary>Reads the owner's property into <paramref name="target"/>; false (and a warning) when the owner has no such key.</summary>
    public bool GetCustomProperty<T>(string key, ref T target)
    {
        if (View?.Owner?.CustomProperties.TryGetValue(key, out var value) == true && value is T typed)
        {
            target = typed;
            return true;
        }
        Log.Warning("Property not found: " + key);
        return false;
    }

    /// <summary>Hands the owner's property to <paramref name="apply"/>; a warning and nothing else when the owner has no such key.</summary>
    public void GetCustomProperty<T>(string key, Action<T> apply)
    {
        T value = default!;
        if (GetCustomProperty(key, ref value)) apply(value);
    }

    private void SendSetup(VehicleController car)
    {
        m_customProps.Clear();
        SetCustomProperty(m_plugin?.MainColor ?? Color.White, "MainColor");
        for (int i = 0; i < wheelColliders.Length; i++)
        {
            var w = wheelColliders[i];
            string n = i.ToString(CultureInfo.InvariantCulture);
            SetCustomProperty(w.Camber, "camber" + n);
            SetCustomProperty(w.SuspensionDistance, "suspension_dist_" + n);
            SetCustomProperty(w.ForceAppPointDistance, "force_app_dist_" + n);
            SetCustomProperty(w.Damper, "spring_damper_" + n);
            SetCustomProperty(w.Spring, "spring_spring_" + n);
            SetCustomProperty(w.TargetPosition, "spring_target_pos_" + n);
        }
        // Our cars have no extra rear wheels and no body damage; the two keys still travel, as every player expects them.
        SetCustomProperty(false, "applyEngineTorqueToExtraRearWheelColliders");
        SetCustomProperty(car.WheelTypeChoise, "_wheelTypeChoise");
        SetCustomProperty(car.BiasedWheelTorque, "biasedWheelTorque");
        SetCustomProperty(car.EngineTorque, "engineTorque");
        SetCustomProperty(car.BrakeTorque, "brakeTorque");
        SetCustomProperty(car.MinEngineRPM, "minEngineRPM");
        SetCustomProperty(car.MaxEngineRPM, "maxEngineRPM");
        SetCustomProperty(car.EngineInertia, "engineInertia");
        SetCustomProperty(car.MaxSpeed, "maxspeed");
        SetCustomProperty(car.TotalGears, "totalGears");
        SetCustomProperty(car.ClutchInertia, "clutchInertia");
        SetCustomProperty(car.GearShiftingDelay, "gearShiftingDelay");
        SetCustomProperty(car.GearShiftingThreshold, "gearShiftingThreshold");
        SetCustomProperty(false, "useDamage");
        SetCustomProperty(car.UseNOS, "useNOS");
        SetCustomProperty(car.UseTurbo, "useTurbo");
        SetCustomProperty(car.UseExhaustFlame, "useExhaustFlame");
        SetCustomProperty(car.HighSpeedSteerAngle, "highspeedsteerAngle");
        SetCustomProperty(car.HighSpeedSteerAngleAtSpeed, "highspeedsteerAngleAtspeed");
        SetCustomProperty(car.ABS, "ABS");
        SetCustomProperty(car.ABSThreshold, "ABSThreshold");
        SetCustomProperty(car.TCS, "TCS");
        SetCustomProperty(car.TCSStrength, "TCSStrength");
        SetCustomProperty(car.TCSThreshold, "TCSThreshold");
        SetCustomProperty(car.ESP, "ESP");
        SetCustomProperty(car.ESPStrength, "ESPStrength");
        SetCustomProperty(car.ESPThreshold, "ESPThreshold");
        SetCustomProperty(car.SteeringHelper, "steeringHelper");
        SetCustomProperty(car.SteerHelperAngularVelStrength, "steerHelperAngularVelStrength");
        SetCustomProperty(car.SteerHelperLinearVelStrength, "steerHelperLinearVelStrength");
        SetCustomProperty(car.TractionHelper, "tractionHelper");
        SetCustomProperty(car.TractionHelperStrength, "tractionHelperStrength");
        SetCustomProperty(car.ApplyCounterSteering, "applyCounterSteering");
        SetCustomProperty(car.CounterSteeringFactor, "counterSteeringFactor");
        SetCustomProperty(car.CurrentBehavior, "CurrentBehavior");
        SetCustomProperty(m_plugin?.UseSiren ?? false, "UseSiren");
        View?.Owner?.SetCustomProperties(m_customProps);
    }

    private void ApplySetup(VehicleController car)
    {
        GetCustomProperty<Color>("MainColor", c =>
        {
            if (m_plugin is not null) m_plugin.MainColor = c;
        });
        for (int i = 0; i < wheelColliders.Length; i++)
        {
            var w = wheelColliders[i];
            string n = i.ToString(CultureInfo.InvariantCulture);
            GetCustomProperty<float>("camber" + n, v => w.Camber = v);
            // One scratch value per wheel: a missing key leaves it as the last key read put it.
            float scratch = 0f;
            GetCustomProperty("suspension_dist_" + n, ref scratch);
            w.SuspensionDistance = scratch;
            GetCustomProperty("force_app_dist_" + n, ref scratch);
            w.ForceAppPointDistance = scratch;
            GetCustomProperty("spring_damper_" + n, ref scratch);
            float damper = scratch;
            GetCustomProperty("spring_spring_" + n, ref scratch);
            float spring = scratch;
            GetCustomProperty("spring_target_pos_" + n, ref scratch);
            w.Spring = spring;
            w.Damper = damper;
            w.TargetPosition = scratch;
        }
        bool unused = false;
        GetCustomProperty("applyEngineTorqueToExtraRearWheelColliders", ref unused);
        GetCustomProperty<WheelType>("_wheelTypeChoise", v => car.WheelTypeChoise = v);
        GetCustomProperty<float>("biasedWheelTorque", v => car.BiasedWheelTorque = v);
        GetCustomProperty<float>("engineTorque", v => car.EngineTorque = v);
        GetCustomProperty<float>("brakeTorque", v => car.BrakeTorque = v);
        GetCustomProperty<float>("minEngineRPM", v => car.MinEngineRPM = v);
        GetCustomProperty<float>("maxEngineRPM", v => car.MaxEngineRPM = v);
        GetCustomProperty<float>("engineInertia", v => car.EngineInertia = v);
        GetCustomProperty<float>("maxspeed", v => car.MaxSpeed = v);
        GetCustomProperty<int>("totalGears", v => car.TotalGears = v);
        GetCustomProperty<float>("clutchInertia", v => car.ClutchInertia = v);
        GetCustomProperty<float>("gearShiftingDelay", v => car.GearShiftingDelay = v);
        GetCustomProperty<float>("gearShiftingThreshold", v => car.GearShiftingThreshold = v);
        GetCustomProperty("useDamage", ref unused);
        GetCustomProperty<bool>("useNOS", v => car.UseNOS = v);
        GetCustomProperty<bool>("useTurbo", v => car.UseTurbo = v);
        GetCustomProperty<bool>("useExhaustFlame", v => car.UseExhaustFlame = v);
        GetCustomProperty<float>("highspeedsteerAngle", v => car.HighSpeedSteerAngle = v);
        GetCustomProperty<float>("highspeedsteerAngleAtspeed", v => car.HighSpeedSteerAngleAtSpeed = v);
        GetCustomProperty<bool>("ABS", v => car.ABS = v);
        GetCustomProperty<float>("ABSThreshold", v => car.ABSThreshold = v);
        GetCustomProperty<bool>("TCS", v => car.TCS = v);
        GetCustomProperty<float>("TCSStrength", v => car.TCSStrength = v);
        GetCustomProperty<float>("TCSThreshold", v => car.TCSThreshold = v);
        GetCustomProperty<bool>("ESP", v => car.ESP = v);
        GetCustomProperty<float>("ESPStrength", v => car.ESPStrength = v);
        GetCustomProperty<float>("ESPThreshold", v => car.ESPThreshold = v);
        GetCustomProperty<bool>("steeringHelper", v => car.SteeringHelper = v);
        GetCustomProperty<float>("steerHelperAngularVelStrength", v => car.SteerHelperAngularVelStrength = v);
        GetCustomProperty<float>("steerHelperLinearVelStrength", v => car.SteerHelperLinearVelStrength = v);
        GetCustomProperty<bool>("tractionHelper", v => car.TractionHelper = v);
        GetCustomProperty<float>("tractionHelperStrength", v => car.TractionHelperStrength = v);
        GetCustomProperty<bool>("applyCounterSteering", v => car.ApplyCounterSteering = v);
        GetCustomProperty<float>("counterSteeringFactor", v => car.CounterSteeringFactor = v);
        GetCustomProperty<BehaviorType>("CurrentBehavior", car.SetBehavior);
        // The light bar goes on once; a later change of the owner's properties must not mount a second one.
        GetCustomProperty<bool>("UseSiren", v =>
        {
            if (v && m_plugin is { Siren: null }) m_plugin.InstalSiren();
        });
    }
}
