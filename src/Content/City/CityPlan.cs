namespace Lanecraft.Content.City;

public enum NodeKind
{
    /// <summary>A crossroad or T-junction with traffic lights.</summary>
    Signals,

    /// <summary>A crossroad or T-junction where the streets named in <see cref="CityNode.StopFrom"/> have stop lines.</summary>
    StopLines,

    /// <summary>Not a junction: a street bends here with the node's radius.</summary>
    Bend,
}

/// <summary>A junction or bend of the street grid, in metres on the ground plane.</summary>
public sealed record CityNode(string Id, float X, float Z, NodeKind Kind, string[]? StopFrom = null, float Radius = 0f);

/// <summary>
/// A street between two junctions, possibly through bends: lanes in each direction, speed limit (km/h), and
/// whether it has parking bays along both kerbs.
/// </summary>
public sealed record CityStreet(string Name, string[] Nodes, int Lanes, float SpeedLimit, bool Parking = false);

/// <summary>The description a city is generated from: its grid of streets and what stands where.</summary>
public sealed record CityPlan(string Name, CityNode[] Nodes, CityStreet[] Streets, int Seed, CityFeatures Features);

/// <summary>
/// Where the special places are: the block that is a park, the filling station beside the ring, and how the
/// buildings are scattered.
/// </summary>
public sealed record CityFeatures(string ParkBlock, float StationX, float StationZ, float StationWidth, float StationDepth);
