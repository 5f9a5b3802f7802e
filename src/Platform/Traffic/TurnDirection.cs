/*
 * A turn choice for traffic; Straight is the zero, default value.
 */
namespace Lanecraft.Platform.Traffic;

public enum TurnDirection
{
    Straight,
    Right,
    Left,
}
