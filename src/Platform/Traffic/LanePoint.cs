using System.Numerics;

namespace Lanecraft.Platform.Traffic;

/// <summary>
/// One point of a lane or connector. <see cref="Nearby"/> names the points a tracker may hop to from here:
/// the next and previous points of the same path, the start of the paths that follow, and the points of
/// the lanes alongside.
/// </summary>
public sealed class LanePoint(Vector3 position)
{
    public Vector3 Position { get; } = position;

    public LaneRef[] Nearby { get; internal set; } = [];
}
