namespace Lanecraft.Game.Routes;

/// <summary>A lesson route of a city: where the car starts, the gates to drive through, and the finish.</summary>
public sealed partial class Route
{
    /// <summary>The asset's name ("Route_1"), the value the game stores as the current route.</summary>
    public string Name { get; set; } = "";

    public Point Start { get; set; } = new();

    public Point Finish { get; set; } = new();

    public List<PointPair> Pairs { get; set; } = new();

    /// <summary>XP for a perfect lesson.</summary>
    public int Reward { get; set; }

    public string LevelName { get; set; } = "";

    /// <summary>Position of the route within its city (1, 2, ...).</summary>
    public int Number { get; set; }
}
