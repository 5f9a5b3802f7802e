namespace Lanecraft.Platform.Traffic;

/// <summary>What a traffic light shows to one approach. Connectors without a light stay at <see cref="None"/>.</summary>
public enum SignalState
{
    None,
    Green,
    Amber,
    Red,
}
