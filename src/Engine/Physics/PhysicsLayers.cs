/*
 * Fixes the layer numbers and names that game objects, collision rules and raycast masks share. A
 * number is a bit position in a mask, so Road (10) is selected by 1 << 10 = 1024 and numbers must
 * stay within 0 to 31.
 */
namespace Lanecraft.Engine;

/// <summary>The physics layers the game uses, defined on every engine with a physics world.</summary>
public static class PhysicsLayers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Vehicle = 8;
    public const int TrafficAI = 9;
    public const int Road = 10;
    public const int Trigger = 11;
    public const int Prop = 12;
    public const int WheelIgnore = 13;

    public const string VehicleName = "Vehicle";
    public const string TrafficAIName = "Traffic AI";
    public const string RoadName = "Road";
    public const string TriggerName = "Trigger";
    public const string PropName = "Prop";
    public const string WheelIgnoreName = "Wheel Ignore";

    /// <summary>
    /// Registers names for 8 to 13; Default and IgnoreRaycast are left out here.
    /// </summary>
    internal static void Define(Layers layers)
    {
        layers.Define(Vehicle, VehicleName);
        layers.Define(TrafficAI, TrafficAIName);
        layers.Define(Road, RoadName);
        layers.Define(Trigger, TriggerName);
        layers.Define(Prop, PropName);
        layers.Define(WheelIgnore, WheelIgnoreName);
    }
}
