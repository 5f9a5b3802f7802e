using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Platform;

namespace Lanecraft.Content.City;

/// <summary>
/// Where the city ends: a kerb and sidewalk along the outside of the ring road, and at the sidewalk's outer edge
/// a low wall with a railing that closes the drivable area, so no car can leave the city. The filling station's
/// lot lies inside it, against the wall, reached from the ring over two driveways. The wall's inner face is the
/// outline of the drivable area.
/// </summary>
public sealed class CityEdge
{
    public const float BarrierHeight = 1.4f;
    public const float DrivewayWidth = 8f;

    private const float WallThickness = 0.35f;
    private const float WallHeight = 0.55f;
    private const float RailTop = 1.1f;
    private const float PostSpacing = 2.5f;
    private const float Touching = 0.05f;

    private static readonly Color Wall = new(0.6f, 0.6f, 0.58f);
    private static readonly Color WallCap = new(0.7f, 0.7f, 0.68f);

    private readonly CityLayout m_layout;
    private readonly List<EdgeSample> m_samples = new();
    private readonly Vector3 m_centre;
    private readonly float m_minX, m_maxX, m_minZ, m_maxZ;

    public CityEdge(CityLayout layout)
    {
        m_layout = layout;
        m_minX = layout.Plan.Nodes.Min(n => n.X);
        m_maxX = layout.Plan.Nodes.Max(n => n.X);
        m_minZ = layout.Plan.Nodes.Min(n => n.Z);
        m_maxZ = layout.Plan.Nodes.Max(n => n.Z);
        m_centre = new Vector3((m_minX + m_maxX) / 2f, 0f, (m_minZ + m_maxZ) / 2f);
        SampleRing();
        FenceOffset = m_samples.Max(s => s.HalfWidth) + CityLayout.SidewalkWidth;
        Lot = StationLot(layout.Plan.Features);
        FenceLine = Fence();
    }

    /// <summary>How far outside the ring road's middle line the wall stands.</summary>
    public float FenceOffset { get; }

    /// <summary>The filling station's lot, (x0, z0, x1, z1).</summary>
    public (float X0, float Z0, float X1, float Z1) Lot { get; }

    /// <summary>The wall's inner face, a closed line around the drivable area (points on the ground, in order).</summary>
    public List<Vector3> FenceLine { get; }

    /// <summary>The drivable area as seen from above, (x, z).</summary>
    public List<Vector2> DrivableOutline => FenceLine.Select(p => new Vector2(p.X, p.Z)).ToList();

    /// <summary>The wall, as upright boxes: (middle of the bottom face, size, yaw in degrees).</summary>
    public List<(Vector3 Bottom, Vector3 Size, float Yaw)> Solids { get; } = new();

    /// <summary>The sidewalk's top and its kerb, for wheels to climb.</summary>
    private MeshBatch Ground { get; } = new();

    /// <summary>Where the station's two driveways meet its lot, on the wall's line.</summary>
    public List<Vector3> Driveways
    {
        get
        {
            var (side, lo, hi) = LotSide();
            float quarter = (hi - lo) / 4f;
            var lot = FenceLineAcross(side);
            return [lot(lo + quarter), lot(hi - quarter)];
        }
    }

    private Func<float, Vector3> FenceLineAcross(Vector3 side)
    {
        var (x0, z0, x1, z1) = Lot;
        float across = side.X < -0.5f ? x1 : side.X > 0.5f ? x0 : side.Z < -0.5f ? z1 : z0;
        return along => MathF.Abs(side.X) > 0.5f ? new Vector3(across, 0f, along) : new Vector3(along, 0f, across);
    }

    /// <summary>The streets along the outermost junctions of the grid: the ring road.</summary>
    public static IEnumerable<StreetShape> RingStreets(CityLayout layout)
    {
        float minX = layout.Plan.Nodes.Min(n => n.X), maxX = layout.Plan.Nodes.Max(n => n.X);
        float minZ = layout.Plan.Nodes.Min(n => n.Z), maxZ = layout.Plan.Nodes.Max(n => n.Z);
        bool OnEdge(string id)
        {
            var n = layout.Nodes[id];
            return n.X == minX || n.X == maxX || n.Z == minZ || n.Z == maxZ;
        }
        return layout.Streets.Where(s => s.Street.Nodes.All(OnEdge));
    }

    /// <summary>The edge's meshes, once built (its sidewalk covers the ground).</summary>
    public IReadOnlyList<MeshBatch> Surfaces { get; private set; } = [];

    /// <summary>Draws the edge in a few meshes, one per quarter of the city, and makes its sidewalk solid.</summary>
    public void Build(GameEngine engine, Material material)
    {
        var tiles = new CityTileMeshes[CityLooks.TileCount];
        for (int t = 0; t < tiles.Length; t++) tiles[t] = new CityTileMeshes();
        Surfaces = tiles.Select(t => t.Both).ToArray();
        SidewalkAndKerb(tiles);
        WallAndRailing(tiles);
        WallSolids();
        var root = new GameObject(engine, "CityEdge");
        for (int t = 0; t < tiles.Length; t++) tiles[t].Emit(engine, root, $"Edge_{t}", material);
        var ground = new GameObject(engine, "EdgeSidewalk") { Layer = PhysicsLayers.Road };
        ground.Transform.SetParent(root.Transform);
        ground.AddComponent<MeshCollider>().Mesh = Ground.ToMesh(ground.Name);
    }

    private static Vector3 RightOf(Vector3 d) => new(d.Z, 0f, -d.X);

    private Vector3 Outwards(Vector3 at, Vector3 along)
    {
        var n = RightOf(along);
        return Vector3.Dot(n, at - m_centre) < 0f ? -n : n;
    }

    /// <summary>The ring's middle line as one closed loop, with the asphalt's half width at each point (wider across junctions).</summary>
    private void SampleRing()
    {
        var ring = RingStreets(m_layout).ToList();
        if (ring.Count < 3) throw new InvalidDataException($"{m_layout.Plan.Name}: the city has no ring road around it");
        var ordered = new List<(StreetShape Shape, bool Reversed)>();
        var current = ring[0];
        bool reversed = false;
        do
        {
            ordered.Add((current, reversed));
            string end = reversed ? current.From.Id : current.To.Id;
            var next = ring.FirstOrDefault(s => s != current && (s.From.Id == end || s.To.Id == end))
                ?? throw new InvalidDataException($"{m_layout.Plan.Name}: the ring road is broken at {end}");
            reversed = next.To.Id == end;
            current = next;
        }
        while (current != ring[0] && ordered.Count <= ring.Count);
        if (ordered.Count != ring.Count) throw new InvalidDataException($"{m_layout.Plan.Name}: the ring road does not close");

        for (int k = 0; k < ordered.Count; k++)
        {
            var (shape, back) = ordered[k];
            int n = shape.Middle.Length;
            for (int i = 0; i < n; i++)
            {
                if (i % 4 != 0 && i != n - 1) continue;
                int j = back ? n - 1 - i : i;
                var along = back ? -shape.Directions[j] : shape.Directions[j];
                m_samples.Add(new EdgeSample(shape.Middle[j], Outwards(shape.Middle[j], along), shape.HalfWidth, along));
            }
            var junction = back ? shape.From : shape.To;
            AcrossJunction(junction, m_samples[^1].Along, shape.HalfWidth, ordered[(k + 1) % ordered.Count].Shape.HalfWidth);
        }
    }

    /// <summary>Across a junction on the ring: the arm of the street before, the junction's square, the arm of the street after.</summary>
    private void AcrossJunction(CityNode node, Vector3 along, float before, float after)
    {
        var centre = CityLayout.Position(node);
        float inner = 0f, across = 0f;
        foreach (var street in m_layout.Streets)
        {
            Vector3 into;
            if (street.From == node) into = street.FromDirection;
            else if (street.To == node) into = street.ToDirection;
            else continue;
            if (MathF.Abs(Vector3.Dot(into, along)) > 0.7f) across = MathF.Max(across, street.HalfWidth);
            else inner = MathF.Max(inner, street.HalfWidth);
        }
        var n = Outwards(centre, along);
        m_samples.Add(new EdgeSample(centre - along * inner, n, before, along));
        m_samples.Add(new EdgeSample(centre - along * inner, n, across, along));
        m_samples.Add(new EdgeSample(centre + along * inner, n, across, along));
        m_samples.Add(new EdgeSample(centre + along * inner, n, after, along));
    }

    private (float, float, float, float) StationLot(CityFeatures f)
    {
        float x0 = f.StationX - f.StationWidth / 2f, x1 = f.StationX + f.StationWidth / 2f;
        float z0 = f.StationZ - f.StationDepth / 2f, z1 = f.StationZ + f.StationDepth / 2f;
        bool touches = MathF.Abs(x1 - (m_minX - FenceOffset)) < Touching || MathF.Abs(x0 - (m_maxX + FenceOffset)) < Touching
            || MathF.Abs(z1 - (m_minZ - FenceOffset)) < Touching || MathF.Abs(z0 - (m_maxZ + FenceOffset)) < Touching;
        if (!touches) throw new InvalidDataException($"{m_layout.Plan.Name}: the filling station must stand against the wall, {FenceOffset} m outside the ring road");
        return (x0, z0, x1, z1);
    }

    /// <summary>Which side of the ring the lot stands against: its outward direction, and the lot's span along that side.</summary>
    private (Vector3 Out, float Lo, float Hi) LotSide()
    {
        var (x0, z0, x1, z1) = Lot;
        if (MathF.Abs(x1 - (m_minX - FenceOffset)) < Touching) return (-Vector3.UnitX, z0, z1);
        if (MathF.Abs(x0 - (m_maxX + FenceOffset)) < Touching) return (Vector3.UnitX, z0, z1);
        if (MathF.Abs(z1 - (m_minZ - FenceOffset)) < Touching) return (-Vector3.UnitZ, x0, x1);
        return (Vector3.UnitZ, x0, x1);
    }

    private static float AlongSide(Vector3 p, Vector3 side) => MathF.Abs(side.X) > 0.5f ? p.Z : p.X;

    private bool OnLotSide(in EdgeSample s, out float along)
    {
        var (side, _, _) = LotSide();
        along = AlongSide(s.Centre, side);
        return Vector3.Dot(s.Out, side) > 0.99f;
    }

    private bool InDriveway(in EdgeSample s)
    {
        if (!OnLotSide(s, out float along)) return false;
        var (_, lo, hi) = LotSide();
        float quarter = (hi - lo) / 4f;
        return MathF.Abs(along - (lo + quarter)) < DrivewayWidth / 2f || MathF.Abs(along - (hi - quarter)) < DrivewayWidth / 2f;
    }

    private void SidewalkAndKerb(CityTileMeshes[] tiles)
    {
        float top = CityLooks.KerbHeight;
        for (int i = 0; i < m_samples.Count; i++)
        {
            var a = m_samples[i];
            var b = m_samples[(i + 1) % m_samples.Count];
            var ea = a.Centre + a.Out * a.HalfWidth;
            var eb = b.Centre + b.Out * b.HalfWidth;
            var fa = a.Centre + a.Out * FenceOffset;
            var fb = b.Centre + b.Out * FenceOffset;
            var tile = tiles[CityLooks.Tile((ea + fb) / 2f)].Both;
            bool driveA = InDriveway(a), driveB = InDriveway(b);
            if (driveA || driveB)
            {
                tile.Flat(ea, eb, fb, fa, 0.005f, CityLooks.Asphalt);
                if (driveA == driveB) continue;
                // The end of the sidewalk beside a driveway, facing into it.
                var end = driveA ? b : a;
                Face(tile, end.Centre + end.Out * end.HalfWidth, end.Centre + end.Out * FenceOffset, driveA ? -end.Along : end.Along, top);
                continue;
            }
            Both(tile, batch => batch.Flat(ea, eb, fb, fa, top, CityLooks.Sidewalk));
            bool step = Vector3.DistanceSquared(a.Centre, b.Centre) < 1e-6f;
            var normal = step ? a.Along * MathF.Sign(b.HalfWidth - a.HalfWidth) : -Vector3.Normalize(a.Out + b.Out);
            Face(tile, ea, eb, normal, top);
        }
    }

    /// <summary>An upright kerb face between two ground points, up to the sidewalk, drawn and solid.</summary>
    private void Face(MeshBatch tile, Vector3 p, Vector3 q, Vector3 normal, float top)
    {
        if (Vector3.DistanceSquared(p, q) < 1e-6f) return;
        Both(tile, batch => batch.Quad(p with { Y = 0f }, q with { Y = 0f }, q with { Y = top }, p with { Y = top }, normal, CityLooks.Kerb));
    }

    /// <summary>A shape both drawn and in the sidewalk's collision mesh.</summary>
    private void Both(MeshBatch tile, Action<MeshBatch> shape)
    {
        shape(tile);
        shape(Ground);
    }

    /// <summary>The wall's inner face: the sidewalk's outer edge around the ring, out and round the station's lot.</summary>
    private List<Vector3> Fence()
    {
        var line = new List<Vector3>();
        foreach (var s in m_samples)
        {
            var p = s.Centre + s.Out * FenceOffset;
            if (line.Count == 0 || Vector3.DistanceSquared(line[^1], p) > 1e-4f) line.Add(p);
        }
        if (Vector3.DistanceSquared(line[0], line[^1]) < 1e-4f) line.RemoveAt(line.Count - 1);

        var (side, lo, hi) = LotSide();
        var onWall = FenceLineAcross(side);
        var (x0, z0, x1, z1) = Lot;
        var deep = side * (MathF.Abs(side.X) > 0.5f ? x1 - x0 : z1 - z0);
        bool Inside(Vector3 p) => MathF.Abs(Vector3.Dot(p - onWall(0f), side)) < Touching && AlongSide(p, side) > lo && AlongSide(p, side) < hi;

        int first = line.FindIndex(Inside);
        if (first < 0) return line;
        int count = 0;
        while (count < line.Count && Inside(line[(first + count) % line.Count])) count++;
        var before = line[(first - 1 + line.Count) % line.Count];
        bool rising = AlongSide(line[first], side) > AlongSide(before, side);
        Vector3[] detour = rising
            ? [onWall(lo), onWall(lo) + deep, onWall(hi) + deep, onWall(hi)]
            : [onWall(hi), onWall(hi) + deep, onWall(lo) + deep, onWall(lo)];
        var result = new List<Vector3>(line.Count + 4);
        for (int k = 0; k < line.Count - count; k++)
        {
            int index = (first + count + k) % line.Count;
            result.Add(line[index]);
        }
        result.AddRange(detour);
        return result;
    }

    /// <summary>Which way is out of the drivable area from a piece of its outline going from p to q.</summary>
    private Vector3 OutOf(Vector3 p, Vector3 q)
    {
        var along = Vector3.Normalize(q - p);
        // The outline runs the same way round everywhere: its first piece lies on the ring, where out is known.
        var first = Vector3.Normalize(FenceLine[1] - FenceLine[0]);
        float sign = Vector3.Dot(RightOf(first), FenceLine[0] - m_centre) > 0f ? 1f : -1f;
        return RightOf(along) * sign;
    }

    private List<Vector3> Closed(float spacing)
    {
        var loop = new List<Vector3>(FenceLine) { FenceLine[0] };
        var points = new List<Vector3>();
        for (int i = 0; i + 1 < loop.Count; i++)
        {
            var piece = CityLayout.Resample([loop[i], loop[i + 1]], spacing);
            if (points.Count > 0) piece.RemoveAt(0);
            points.AddRange(piece);
        }
        return points;
    }

    /// <summary>
    /// The wall and its two rails in one piece per straight run (far away they are a few pixels, and a piece per
    /// post would cost a hundred vertices every 2.5 metres), with a post at every <see cref="PostSpacing"/>.
    /// </summary>
    private void WallAndRailing(CityTileMeshes[] tiles)
    {
        var points = Closed(PostSpacing);
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var p = points[i];
            var q = points[i + 1];
            if (Vector3.Distance(p, q) < 0.05f) continue;
            var post = p + OutOf(p, q) * (WallThickness / 2f);
            tiles[CityLooks.Tile(post)].Detail.Box(post with { Y = WallHeight }, new Vector3(0.07f, RailTop - WallHeight, 0.07f), YawOf(p, q), CityLooks.Metal);
        }
        foreach (var (p, q) in StraightRuns(points))
        {
            float length = Vector3.Distance(p, q);
            var mid = (p + q) / 2f + OutOf(p, q) * (WallThickness / 2f);
            float yaw = YawOf(p, q);
            var tile = tiles[CityLooks.Tile(mid)].Both;
            // A little longer than the run, so the pieces meet at the corners.
            tile.Box(mid, new Vector3(WallThickness, WallHeight, length + WallThickness * 0.5f), yaw, Wall, WallCap);
            tile.Box(mid with { Y = RailTop - 0.05f }, new Vector3(0.06f, 0.05f, length), yaw, CityLooks.Metal);
            tile.Box(mid with { Y = WallHeight + 0.25f }, new Vector3(0.04f, 0.04f, length), yaw, CityLooks.Metal);
        }
    }

    private static float YawOf(Vector3 p, Vector3 q) => MathF.Atan2(q.X - p.X, q.Z - p.Z) * Maths.Rad2Deg;

    /// <summary>The loop's points joined into straight runs (the ring's corners in short pieces).</summary>
    private static List<(Vector3 From, Vector3 To)> StraightRuns(List<Vector3> points)
    {
        var runs = new List<(Vector3, Vector3)>();
        int start = 0;
        for (int i = 1; i < points.Count; i++)
        {
            bool last = i == points.Count - 1;
            if (!last)
            {
                var d0 = Vector3.Normalize(points[start + 1] - points[start]);
                var d1 = Vector3.Normalize(points[i + 1] - points[i]);
                if (Vector3.Dot(d0, d1) > 0.9998f) continue;
            }
            runs.Add((points[start], points[i]));
            start = i;
        }
        return runs;
    }

    /// <summary>The wall as boxes, one per straight run, as high as a car can never climb.</summary>
    private void WallSolids()
    {
        foreach (var (p, q) in StraightRuns(Closed(PostSpacing)))
        {
            float length = Vector3.Distance(p, q);
            var bottom = (p + q) / 2f + OutOf(p, q) * (WallThickness / 2f);
            Solids.Add((bottom, new Vector3(WallThickness, BarrierHeight, length + WallThickness), YawOf(p, q)));
        }
    }

    /// <summary>A point of the ring's middle line, the way out from it, the asphalt's half width there, and the ring's direction.</summary>
    private readonly record struct EdgeSample(Vector3 Centre, Vector3 Out, float HalfWidth, Vector3 Along);
}
