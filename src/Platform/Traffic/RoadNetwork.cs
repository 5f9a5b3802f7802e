using Lanecraft.Engine;
using System.Numerics;

namespace Lanecraft.Platform.Traffic;

/// <summary>
/// The city's road network: one-way lanes with their points and speed limits, the connectors through the
/// crossroads, and the crossroads themselves. The rule monitor and the traffic read it; the lights write the
/// connectors' signal state.
/// </summary>
public sealed class RoadNetwork : Component
{
    public Lane[] Lanes { get; private set; } = [];

    public Junction[] Junctions { get; private set; } = [];

    public void SetData(RoadNetworkData data)
    {
        Lanes = data.Lanes;
        Junctions = data.Junctions;
    }

    /// <summary>The lane point or connector point for a reference.</summary>
    public LanePoint GetPoint(LaneRef place) =>
        place.Connector < 0 ? Lanes[place.Lane].Points[place.Point] : Lanes[place.Lane].Connectors[place.Connector].Points[place.Point];

    public LanePath GetPath(int lane, int connector) =>
        connector < 0 ? Lanes[lane].Path : Lanes[lane].Connectors[connector].Path;

    /// <summary>The nearest point of every lane and connector to p (squared distance; ties keep the earlier point).</summary>
    public LaneRef FindNearest(Vector3 p, bool lanesOnly = false)
    {
        float best = float.MaxValue;
        var found = new LaneRef(-1, -1, -1);
        for (int l = 0; l < Lanes.Length; l++)
        {
            var lane = Lanes[l];
            for (int i = 0; i < lane.Points.Length; i++)
            {
                float d = Vector3.DistanceSquared(lane.Points[i].Position, p);
                if (d < best)
                {
                    best = d;
                    found = new LaneRef(l, -1, i);
                }
            }
            if (lanesOnly) continue;
            for (int c = 0; c < lane.Connectors.Length; c++)
            {
                var points = lane.Connectors[c].Points;
                for (int i = 0; i < points.Length; i++)
                {
                    float d = Vector3.DistanceSquared(points[i].Position, p);
                    if (d < best)
                    {
                        best = d;
                        found = new LaneRef(l, c, i);
                    }
                }
            }
        }
        return found;
    }
}

/// <summary>The built lanes and crossroads of a network, before they are put on a scene object.</summary>
public sealed record RoadNetworkData(Lane[] Lanes, Junction[] Junctions);
