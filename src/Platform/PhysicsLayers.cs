using Lanecraft.Engine;

namespace Lanecraft.Platform;

/// <summary>
/// The game's physics layers and which of them meet. <see cref="Register"/> names them on an engine; the car and
/// city catalogues call it, so any engine that holds cars or a city has them.
/// </summary>
public static class PhysicsLayers
{
    public const int Default = Layers.Default;
    public const int IgnoreRaycast = Layers.IgnoreRaycast;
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

    public static void Register(GameEngine engine)
    {
        var layers = engine.Layers;
        layers.Define(Vehicle, VehicleName);
        layers.Define(TrafficAI, TrafficAIName);
        layers.Define(Road, RoadName);
        layers.Define(Trigger, TriggerName);
        layers.Define(Prop, PropName);
        layers.Define(WheelIgnore, WheelIgnoreName);
        // Traffic cars keep to their lanes and to their distances: they need to meet only the players' cars.
        layers.IgnoreCollision(TrafficAI, Default);
        layers.IgnoreCollision(TrafficAI, Road);
        layers.IgnoreCollision(TrafficAI, TrafficAI);
    }
}
