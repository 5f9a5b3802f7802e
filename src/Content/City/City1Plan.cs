namespace Lanecraft.Content.City;

/// <summary>
/// City_1: a four by four grid of junctions 110 m apart, ringed by a road with rounded corners. Market Avenue
/// (two lanes each way, 60) crosses Station Avenue (two lanes each way, 70) at the big lights; Elm Street is a
/// quiet 30 street; Park Lane (50) meets the others at stop lines. Elm Street, Park Lane and the ring's north and
/// south sides have parking bays along both kerbs.
/// </summary>
public static class City1Plan
{
    public const string Name = "City_1";

    public static CityPlan Create() => new(
        Name,
        [
            new("SW", 0, 0, NodeKind.Bend, Radius: 30),
            new("S1", 110, 0, NodeKind.StopLines, ["Elm Street"]),
            new("S2", 220, 0, NodeKind.Signals),
            new("SE", 330, 0, NodeKind.Bend, Radius: 30),
            new("W1", 0, 110, NodeKind.Signals),
            new("M1", 110, 110, NodeKind.Signals),
            new("M2", 220, 110, NodeKind.Signals),
            new("E1", 330, 110, NodeKind.Signals),
            new("W2", 0, 220, NodeKind.StopLines, ["Park Lane"]),
            new("P1", 110, 220, NodeKind.StopLines, ["Elm Street"]),
            new("P2", 220, 220, NodeKind.StopLines, ["Park Lane"]),
            new("E2", 330, 220, NodeKind.StopLines, ["Park Lane"]),
            new("NW", 0, 330, NodeKind.Bend, Radius: 30),
            new("N1", 110, 330, NodeKind.StopLines, ["Elm Street"]),
            new("N2", 220, 330, NodeKind.Signals),
            new("NE", 330, 330, NodeKind.Bend, Radius: 30),
        ],
        [
            new("Ring Road", ["W1", "SW", "S1"], 1, 50),
            new("Ring Road", ["S1", "S2"], 1, 50, Parking: true),
            new("Ring Road", ["S2", "SE", "E1"], 1, 50),
            new("Ring Road", ["E1", "E2"], 1, 50),
            new("Ring Road", ["E2", "NE", "N2"], 1, 50),
            new("Ring Road", ["N2", "N1"], 1, 50, Parking: true),
            new("Ring Road", ["N1", "NW", "W2"], 1, 50),
            new("Ring Road", ["W2", "W1"], 1, 50),
            new("Market Avenue", ["W1", "M1"], 2, 60),
            new("Market Avenue", ["M1", "M2"], 2, 60),
            new("Market Avenue", ["M2", "E1"], 2, 60),
            new("Station Avenue", ["S2", "M2"], 2, 70),
            new("Station Avenue", ["M2", "P2"], 2, 70),
            new("Station Avenue", ["P2", "N2"], 2, 70),
            new("Elm Street", ["S1", "M1"], 1, 30, Parking: true),
            new("Elm Street", ["M1", "P1"], 1, 30, Parking: true),
            new("Elm Street", ["P1", "N1"], 1, 30, Parking: true),
            new("Park Lane", ["W2", "P1"], 1, 50, Parking: true),
            new("Park Lane", ["P1", "P2"], 1, 50, Parking: true),
            new("Park Lane", ["P2", "E2"], 1, 50, Parking: true),
        ],
        Seed: 1701,
        new CityFeatures(ParkBlock: "1,1", StationX: -24.5f, StationZ: 165, StationWidth: 30, StationDepth: 40));
}
