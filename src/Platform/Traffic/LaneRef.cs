namespace Lanecraft.Platform.Traffic;

/// <summary>A place on the road network: a lane, one of its connectors (or -1 for the lane itself) and a point.</summary>
public readonly record struct LaneRef(int Lane, int Connector, int Point);
