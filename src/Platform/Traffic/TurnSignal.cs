namespace Lanecraft.Platform.Traffic;

/// <summary>A traffic driver's blinker, numbered like the car's indicator states.</summary>
public enum TurnSignal
{
    Off = 0,
    Right = 1,
    Left = 2,
    All = 3,
}
