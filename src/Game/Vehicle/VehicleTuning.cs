using Lanecraft.Engine;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Vehicle;

/// <summary>
/// What each upgrade level does to a car's controller. Each step multiplies and adds onto what the controller
/// holds, so each runs once on a car's template values, in the order of <see cref="Apply"/>.
/// </summary>
public static class VehicleTuning
{
    public const float TorqueCap = 10000f;
    public const float RpmCap = 7500f;

    /// <summary>All four levels in the order a new car gets them: the tyre step reads the torque the engine step made and overwrites the suspension step's helpers.</summary>
    public static void Apply(VehicleController c, UpgradeLevels levels, float maxSpeed)
    {
        Engine(c, levels.Engine);
        Transmission(c, levels.Transmission, maxSpeed);
        Suspension(c, levels.Suspension);
        Tire(c, levels.Tire);
    }

    public static void Engine(VehicleController c, int level)
    {
        float torque = c.EngineTorque * (1f + 0.1f * level);
        if (level >= 18) torque *= 1.1f;
        if (level >= 19) torque *= 1.1f;
        if (level >= 20) torque *= 1.2f;
        c.EngineTorque = MathF.Min(torque, TorqueCap);
        c.MaxEngineRPM *= 1f + 0.025f * level;
        c.MaxSpeed += 2f * level;
        if (c.MaxEngineRPM > RpmCap) c.MaxEngineRPM = RpmCap;
        if (c.MaxEngineRPM > 6500f) c.UseExhaustFlame = true;
        c.UseTurbo = level > 10;
        c.UseNOS = level == 20;
    }

    /// <param name="maxSpeed">The top speed (km/h) the gearbox may reach at most.</param>
    public static void Transmission(VehicleController c, int level, float maxSpeed)
    {
        c.MaxSpeed = MathF.Min(c.MaxSpeed * (1f + 0.03f * level), maxSpeed);
        c.GearShiftingDelay = MathF.Max(c.GearShiftingDelay - 0.01f * level, 0f);
    }

    public static void Suspension(VehicleController c, int level)
    {
        float share = Maths.Clamp01(level / 20f);
        var wheels = c.AllWheelColliders;
        for (int i = 0; i < wheels.Length; i++)
        {
            wheels[i].Spring = 11000f + (45000f - 11000f) * share;
            wheels[i].Damper = 2000f + (4000f - 2000f) * share;
        }
        if (level > 10)
        {
            c.SteeringHelper = true;
            c.SteerHelperLinearVelStrength = 0.025f * level;
            c.SteerHelperAngularVelStrength = 0.025f * level;
        }
        c.ESP = level > 5;
        if (c.ESP) c.ESPStrength = 0.05f * level;
        c.TractionHelper = true;
        c.TractionHelperStrength = 0.025f * level;
    }

    public static void Tire(VehicleController c, int level)
    {
        float torque = c.EngineTorque;
        c.BrakeTorque = torque / 1.9f + 0.05f * level * torque;
        c.ABS = level >= 6;
        if (c.ABS) c.ABSThreshold = Maths.Clamp01(0.1f + 0.01f * level);
        c.SteeringHelper = true;
        c.SteerHelperLinearVelStrength = 0.05f * level;
        c.SteerHelperAngularVelStrength = 0.05f * level;
        c.TractionHelper = true;
        c.TractionHelperStrength = 0.025f * level;
        c.TCS = level >= 16;
        if (c.TCS)
        {
            c.TCSThreshold = 0.05f;
            c.TCSStrength = 0.05f * level;
        }
    }
}
