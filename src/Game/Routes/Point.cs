using System.Numerics;

namespace Lanecraft.Game.Routes;

/// <summary>A place of a route: world position and rotation.</summary>
public sealed class Point
{
    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;
}

/// <summary>One waypoint of a route: its guiding path starts at <see cref="A"/>, its gate stands at <see cref="B"/>.</summary>
public sealed class PointPair
{
    public Point A { get; set; } = new();

    public Point B { get; set; } = new();
}
