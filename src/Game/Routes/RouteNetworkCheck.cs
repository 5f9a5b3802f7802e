using Lanecraft.Platform.Traffic;
using System.Globalization;
using System.Numerics;

namespace Lanecraft.Game.Routes;

/// <summary>Checks a route against its city's road network: every point must lie on a road or just beside it (a parking bay).</summary>
public static class RouteNetworkCheck
{
    /// <summary>How far from the nearest lane or connector point a route point may lie.</summary>
    public const float MaxDistanceFromRoad = 6f;

    /// <summary>Throws <see cref="RouteFormatException"/> naming the first point that is off the roads.</summary>
    public static void Check(string file, Route route, RoadNetwork network)
    {
        Near(file, network, route.Start, "Start");
        Near(file, network, route.Finish, "Finish");
        for (int i = 0; i < route.Pairs.Count; i++)
        {
            Near(file, network, route.Pairs[i].A, $"Pairs[{i}].A");
            Near(file, network, route.Pairs[i].B, $"Pairs[{i}].B");
        }
    }

    private static void Near(string file, RoadNetwork network, Point point, string where)
    {
        var nearest = network.FindNearest(point.Position);
        if (nearest.Lane < 0) throw new RouteFormatException(file, "the city has no roads");
        float d = Vector3.Distance(network.GetPoint(nearest).Position, point.Position);
        if (d > MaxDistanceFromRoad)
        {
            var p = point.Position;
            throw new RouteFormatException(file, string.Format(CultureInfo.InvariantCulture,
                "{0} at ({1:0.#}, {2:0.#}, {3:0.#}) is {4:0.#} m from the nearest road (at most {5} m)", where, p.X, p.Y, p.Z, d, MaxDistanceFromRoad));
        }
    }
}
