namespace Lanecraft.Platform.Vehicles;

/// <summary>Settings shared by every car: automatic reverse, the handling preset and the keyboard bindings.</summary>
public static class VehicleSettings
{
    /// <summary>Holding the brake at a standstill engages reverse; the pedals swap while reversing.</summary>
    public static bool AutoReverse { get; set; } = true;

    /// <summary>The preset each car takes when it starts; Custom keeps the car's own values.</summary>
    public static BehaviorType HandlingPreset { get; set; } = BehaviorType.Simulator;

    public static VehicleKeyBindings Keys { get; } = new();
}

/// <summary>The keyboard layout the game's keyboard input reads (key names as the input system spells them).</summary>
public sealed class VehicleKeyBindings
{
    public string VerticalAxis { get; set; } = "Vertical";
    public string HorizontalAxis { get; set; } = "Horizontal";
    public string Boost { get; set; } = "F";
    public string LowBeam { get; set; } = "L";
    public string HighBeam { get; set; } = "K";
    public string StartEngine { get; set; } = "I";
    public string RightIndicator { get; set; } = "E";
    public string LeftIndicator { get; set; } = "Q";
    public string HazardLights { get; set; } = "Z";
    public string Neutral { get; set; } = "N";
    public string Handbrake { get; set; } = "Space";
    public string ResetCamera { get; set; } = "C";
    public string ResetCar { get; set; } = "R";
}
