namespace Lanecraft.Platform.Vehicles;

/// <summary>Which wheels the engine drives.</summary>
public enum WheelType
{
    FWD = 0,
    RWD = 1,
    AWD = 2,
    BIASED = 3,
}

/// <summary>Handling presets: tyre grip and curve, counter-steer, high-speed steering, handbrake slides.</summary>
public enum BehaviorType
{
    Simulator = 0,
    Racing = 1,
    SemiArcade = 2,
    Drift = 3,
    Fun = 4,
    Custom = 5,
}

/// <summary>Indicator state; All is the hazard lights.</summary>
public enum IndicatorsOn
{
    Off = 0,
    Right = 1,
    Left = 2,
    All = 3,
}
