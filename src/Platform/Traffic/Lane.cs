namespace Lanecraft.Platform.Traffic;

/// <summary>A one-way lane: its points in the direction of travel, the connectors leaving its end, its speed limit.</summary>
public sealed class Lane
{
    internal Lane(int index, LanePoint[] points, float speedLimit, string street)
    {
        Index = index;
        Points = points;
        SpeedLimit = speedLimit;
        Street = street;
        Path = new LanePath(points);
    }

    public int Index { get; }

    public LanePoint[] Points { get; }

    public LaneConnector[] Connectors { get; internal set; } = [];

    /// <summary>km/h.</summary>
    public float SpeedLimit { get; }

    /// <summary>The name of the street the lane belongs to.</summary>
    public string Street { get; }

    public LanePath Path { get; }

    /// <summary>The lane alongside in the same direction, nearer the kerb (-1 when there is none).</summary>
    public int RightLane { get; internal set; } = -1;

    /// <summary>The lane alongside in the same direction, nearer the middle of the road (-1 when there is none).</summary>
    public int LeftLane { get; internal set; } = -1;

    public float Length => Path.Length;
}
