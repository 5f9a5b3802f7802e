using System.Numerics;

namespace Lanecraft.Content.City;

/// <summary>
/// The worked-out geometry of a city plan: each street's middle line between the junctions (with the bends
/// rounded), how wide it is, and where each junction's approaches end. Everything else (lanes, meshes,
/// signs) is laid out from this.
/// </summary>
public sealed class CityLayout
{
    public const float LaneWidth = 3.5f;
    public const float ParkingWidth = 2.5f;
    public const float SidewalkWidth = 3.5f;

    /// <summary>Beyond the widest street: stop line, zebra crossing and the corner of the kerb.</summary>
    public const float JunctionMargin = 7.5f;

    private const float Step = 0.5f;

    public CityLayout(CityPlan plan)
    {
        Plan = plan;
        foreach (var node in plan.Nodes)
        {
            if (!Nodes.TryAdd(node.Id, node)) throw new InvalidDataException($"{plan.Name}: the junction {node.Id} is described twice");
        }
        foreach (var street in plan.Streets)
        {
            if (street.Nodes.Length < 2) throw new InvalidDataException($"{plan.Name}: {street.Name} needs two junctions");
            foreach (var id in street.Nodes)
            {
                if (!Nodes.ContainsKey(id)) throw new InvalidDataException($"{plan.Name}: {street.Name} goes to the unknown junction {id}");
            }
            if (Nodes[street.Nodes[0]].Kind == NodeKind.Bend || Nodes[street.Nodes[^1]].Kind == NodeKind.Bend)
                throw new InvalidDataException($"{plan.Name}: {street.Name} must start and end at junctions, not bends");
        }
        foreach (var node in plan.Nodes)
        {
            if (node.Kind == NodeKind.Bend) continue;
            float widest = 0f;
            foreach (var street in plan.Streets)
            {
                if (street.Nodes[0] == node.Id || street.Nodes[^1] == node.Id) widest = MathF.Max(widest, HalfWidth(street));
            }
            JunctionReach[node.Id] = widest + JunctionMargin;
        }
        foreach (var street in plan.Streets) Streets.Add(new StreetShape(this, street));
    }

    public CityPlan Plan { get; }

    public Dictionary<string, CityNode> Nodes { get; } = new();

    /// <summary>How far from each junction's centre its approaches end (the stop lines).</summary>
    public Dictionary<string, float> JunctionReach { get; } = new();

    public List<StreetShape> Streets { get; } = new();

    public static float HalfWidth(CityStreet street) => street.Lanes * LaneWidth + (street.Parking ? ParkingWidth : 0f);

    public static Vector3 Position(CityNode node) => new(node.X, 0f, node.Z);

    /// <summary>Samples every half metre along a street's middle line, corners rounded, not yet cut at the junctions.</summary>
    internal List<Vector3> MiddleLine(CityStreet street)
    {
        var corners = new List<Vector3>();
        foreach (var id in street.Nodes) corners.Add(Position(Nodes[id]));
        var line = new List<Vector3> { corners[0] };
        for (int i = 1; i < corners.Count - 1; i++)
        {
            var node = Nodes[street.Nodes[i]];
            var d1 = Vector3.Normalize(corners[i] - corners[i - 1]);
            var d2 = Vector3.Normalize(corners[i + 1] - corners[i]);
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(d1, d2), -1f, 1f));
            float tangent = node.Radius * MathF.Tan(turn / 2f);
            var t1 = corners[i] - d1 * tangent;
            AddStraight(line, t1);
            float side = d1.X * d2.Z - d1.Z * d2.X < 0f ? 1f : -1f; // right turn: the centre lies to the right
            var centre = t1 + new Vector3(d1.Z, 0f, -d1.X) * node.Radius * side;
            var radial = t1 - centre;
            int steps = Math.Max(2, (int)MathF.Ceiling(node.Radius * turn / Step));
            for (int k = 1; k <= steps; k++) line.Add(centre + RotateY(radial, side * turn * k / steps));
        }
        AddStraight(line, corners[^1]);
        return line;
    }

    private static void AddStraight(List<Vector3> line, Vector3 to)
    {
        var from = line[^1];
        float length = Vector3.Distance(from, to);
        int steps = Math.Max(1, (int)MathF.Ceiling(length / Step));
        for (int k = 1; k <= steps; k++) line.Add(Vector3.Lerp(from, to, (float)k / steps));
    }

    /// <summary>Turns a ground vector by an angle in radians, positive to the right.</summary>
    public static Vector3 RotateY(Vector3 v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector3(v.X * c + v.Z * s, v.Y, -v.X * s + v.Z * c);
    }

    /// <summary>Points spread evenly, about <paramref name="spacing"/> apart, along a polyline.</summary>
    public static List<Vector3> Resample(IReadOnlyList<Vector3> line, float spacing)
    {
        var d = new float[line.Count];
        for (int i = 1; i < line.Count; i++) d[i] = d[i - 1] + Vector3.Distance(line[i - 1], line[i]);
        float length = d[^1];
        int count = Math.Max(1, (int)MathF.Round(length / spacing));
        var result = new List<Vector3>(count + 1);
        int seg = 0;
        for (int k = 0; k <= count; k++)
        {
            float s = length * k / count;
            while (seg < line.Count - 2 && d[seg + 1] < s) seg++;
            float span = d[seg + 1] - d[seg];
            float t = span > 1e-6f ? (s - d[seg]) / span : 0f;
            result.Add(Vector3.Lerp(line[seg], line[seg + 1], Math.Clamp(t, 0f, 1f)));
        }
        return result;
    }
}

/// <summary>One street's middle line between its junctions' stop lines, with its direction at every sample.</summary>
public sealed class StreetShape
{
    internal StreetShape(CityLayout layout, CityStreet street)
    {
        Street = street;
        From = layout.Nodes[street.Nodes[0]];
        To = layout.Nodes[street.Nodes[^1]];
        HalfWidth = CityLayout.HalfWidth(street);
        var full = layout.MiddleLine(street);
        var cut = Cut(full, layout.JunctionReach[From.Id], layout.JunctionReach[To.Id]);
        Middle = cut.ToArray();
        Directions = new Vector3[Middle.Length];
        for (int i = 0; i < Middle.Length; i++)
        {
            var a = Middle[Math.Max(0, i - 1)];
            var b = Middle[Math.Min(Middle.Length - 1, i + 1)];
            Directions[i] = Vector3.Normalize(b - a);
        }
        FromDirection = Directions[0];
        ToDirection = -Directions[^1];
    }

    public CityStreet Street { get; }

    public CityNode From { get; }

    public CityNode To { get; }

    public float HalfWidth { get; }

    /// <summary>Samples of the middle line, half a metre apart, from the first junction's stop line to the last one's.</summary>
    public Vector3[] Middle { get; }

    public Vector3[] Directions { get; }

    /// <summary>Direction from the first junction into the street, and from the last junction into it.</summary>
    public Vector3 FromDirection { get; }

    public Vector3 ToDirection { get; }

    /// <summary>Points of a line running alongside the middle at an offset (positive to the right of the street's direction).</summary>
    public List<Vector3> Offset(float offset)
    {
        var points = new List<Vector3>(Middle.Length);
        for (int i = 0; i < Middle.Length; i++)
        {
            var d = Directions[i];
            points.Add(Middle[i] + new Vector3(d.Z, 0f, -d.X) * offset);
        }
        return points;
    }

    /// <summary>The lane points (two metres apart) for lane k (0 nearest the kerb) in one direction.</summary>
    public List<Vector3> LanePoints(int k, bool forward)
    {
        float offset = (Street.Lanes - k - 0.5f) * CityLayout.LaneWidth;
        var line = Offset(forward ? offset : -offset);
        if (!forward) line.Reverse();
        return CityLayout.Resample(line, 2f);
    }

    private static List<Vector3> Cut(List<Vector3> line, float fromStart, float fromEnd)
    {
        var d = new float[line.Count];
        for (int i = 1; i < line.Count; i++) d[i] = d[i - 1] + Vector3.Distance(line[i - 1], line[i]);
        float end = d[^1] - fromEnd;
        var cut = new List<Vector3> { At(line, d, fromStart) };
        for (int i = 0; i < line.Count; i++)
        {
            if (d[i] > fromStart + 0.1f && d[i] < end - 0.1f) cut.Add(line[i]);
        }
        cut.Add(At(line, d, end));
        return cut;
    }

    private static Vector3 At(List<Vector3> line, float[] d, float s)
    {
        for (int i = 1; i < line.Count; i++)
        {
            if (d[i] >= s) return Vector3.Lerp(line[i - 1], line[i], (s - d[i - 1]) / MathF.Max(1e-6f, d[i] - d[i - 1]));
        }
        return line[^1];
    }
}
