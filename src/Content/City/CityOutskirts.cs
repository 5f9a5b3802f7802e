using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Game.Environment;

namespace Lanecraft.Content.City;

/// <summary>
/// The country beyond the city's wall, out to the horizon: a band of plots (fields in furrows, meadows with hay,
/// orchards, farms with barns and silos, warehouses, a few houses, copses) behind hedges and fences, and
/// beyond them a ring of wooded hills; at night some windows are lit and lamps burn over the warehouse doors.
/// Nothing out here is solid: the wall keeps every car in the city. It is drawn in a few meshes (the plots per
/// quarter of the city, the hills in four pieces, the night lights) without shadows.
/// </summary>
public sealed class CityOutskirts
{
    private const float Verge = 5f;
    private const float BandDepth = 85f;
    private const float HillDepth = 240f;

    private static readonly Color Soil = new(0.45f, 0.33f, 0.22f);
    private static readonly Color Wheat = new(0.84f, 0.72f, 0.38f);
    private static readonly Color YoungCrop = new(0.46f, 0.62f, 0.28f);
    private static readonly Color Meadow = new(0.4f, 0.58f, 0.3f);
    private static readonly Color Hedge = new(0.2f, 0.38f, 0.17f);
    private static readonly Color Wood = new(0.48f, 0.36f, 0.24f);
    private static readonly Color Gravel = new(0.6f, 0.57f, 0.5f);
    private static readonly Color[] HouseWalls = [new(0.93f, 0.9f, 0.82f), new(0.85f, 0.76f, 0.6f), new(0.78f, 0.8f, 0.78f), new(0.9f, 0.84f, 0.72f)];
    private static readonly Color[] Roofs = [new(0.55f, 0.2f, 0.15f), new(0.35f, 0.32f, 0.32f), new(0.45f, 0.28f, 0.2f)];

    private readonly Random m_random;
    private readonly MeshBatch[] m_tiles = new MeshBatch[CityLooks.TileCount];
    private readonly MeshBatch[] m_hills = new MeshBatch[4];
    private readonly MeshBatch m_lights = new();
    private readonly MeshBatch m_pools = new();
    private readonly (float X0, float Z0, float X1, float Z1) m_inner;
    private readonly (float X0, float Z0, float X1, float Z1) m_keepOut;
    private readonly float m_cornerRadius;

    /// <param name="edge">The city's edge: the plots start a few metres beyond its wall and keep clear of the station's lot.</param>
    public CityOutskirts(CityLayout layout, CityEdge edge)
    {
        m_random = new Random(layout.Plan.Seed + 7);
        for (int t = 0; t < m_tiles.Length; t++) m_tiles[t] = new MeshBatch();
        for (int h = 0; h < m_hills.Length; h++) m_hills[h] = new MeshBatch();
        float o = edge.FenceOffset + Verge;
        float minX = layout.Plan.Nodes.Min(n => n.X), maxX = layout.Plan.Nodes.Max(n => n.X);
        float minZ = layout.Plan.Nodes.Min(n => n.Z), maxZ = layout.Plan.Nodes.Max(n => n.Z);
        m_inner = (minX - o, minZ - o, maxX + o, maxZ + o);
        var bend = layout.Plan.Nodes.FirstOrDefault(n => n.Kind == NodeKind.Bend);
        m_cornerRadius = (bend?.Radius ?? 0f) + o;
        var lot = edge.Lot;
        m_keepOut = (lot.X0 - Verge, lot.Z0 - Verge, lot.X1 + Verge, lot.Z1 + Verge);
    }

    /// <summary>What shows only at night: lit windows of the houses and farms, lamps over the warehouses' doors and their light.</summary>
    public List<Renderer> NightRenderers { get; } = new();

    public void Build(GameEngine engine)
    {
        var (x0, z0, x1, z1) = m_inner;
        // Four bands of plots; the south and north ones run on past the corners.
        Band(new Vector3(x0 - BandDepth, 0f, z0), Vector3.UnitX, -Vector3.UnitZ, x1 - x0 + 2f * BandDepth);
        Band(new Vector3(x1 + BandDepth, 0f, z1), -Vector3.UnitX, Vector3.UnitZ, x1 - x0 + 2f * BandDepth);
        Band(new Vector3(x0, 0f, z1), -Vector3.UnitZ, -Vector3.UnitX, z1 - z0);
        Band(new Vector3(x1, 0f, z0), Vector3.UnitZ, Vector3.UnitX, z1 - z0);
        Hills();
        Emit(engine);
    }

    private MeshBatch At(Vector3 p) => m_tiles[CityLooks.Tile(p)];

    private float Range(float lo, float hi) => lo + (float)m_random.NextDouble() * (hi - lo);

    /// <summary>Plots side by side along one side of the city: <paramref name="along"/> runs the side, <paramref name="outward"/> away from the city.</summary>
    private void Band(Vector3 start, Vector3 along, Vector3 outward, float length)
    {
        float s = 0f;
        while (s < length - 20f)
        {
            float width = MathF.Min(Range(38f, 70f), length - s);
            if (length - s - width < 25f) width = length - s;
            float depth = Range(50f, BandDepth);
            var near = start + along * s;
            var corners = new[] { near, near + along * width, near + along * width + outward * depth, near + outward * depth };
            if (!Overlaps(corners)) Plot(near, along, outward, width, depth);
            s += width;
        }
    }

    private bool Overlaps(Vector3[] corners)
    {
        var (x0, z0, x1, z1) = m_keepOut;
        float px0 = corners.Min(c => c.X), px1 = corners.Max(c => c.X), pz0 = corners.Min(c => c.Z), pz1 = corners.Max(c => c.Z);
        if (px0 < x1 && px1 > x0 && pz0 < z1 && pz1 > z0) return true;
        // The plots stay between the city and the foot of the hills.
        foreach (var c in corners)
        {
            if (Beyond(c) > BandDepth + 0.5f) return true;
        }
        return false;
    }

    /// <summary>How far a point lies outside the inner rounded rectangle (the plots' inner edge).</summary>
    private float Beyond(Vector3 p)
    {
        var (x0, z0, x1, z1) = m_inner;
        float r = m_cornerRadius;
        float cx = Math.Clamp(p.X, x0 + r, x1 - r), cz = Math.Clamp(p.Z, z0 + r, z1 - r);
        return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(cx, cz)) - r;
    }

    private void Plot(Vector3 near, Vector3 along, Vector3 outward, float width, float depth)
    {
        var batch = At(near + along * width / 2f + outward * depth / 2f);
        var far = near + outward * depth;
        double kind = m_random.NextDouble();
        if (kind < 0.34) Field(batch, near, along, outward, width, depth);
        else if (kind < 0.48) MeadowWithHay(batch, near, along, outward, width, depth);
        else if (kind < 0.6) Orchard(batch, near, along, outward, width, depth);
        else if (kind < 0.74) Farm(batch, near, along, outward, width, depth);
        else if (kind < 0.82) Warehouse(batch, near, along, outward, width, depth);
        else if (kind < 0.92) Houses(batch, near, along, outward, width, depth);
        else Copse(batch, near, along, outward, width, depth);
        // Hedges down the sides and at the back; a post-and-rail fence along the front.
        HedgeRow(batch, near, near + outward * depth);
        HedgeRow(batch, far, far + along * width);
        Fence(batch, near + outward * 0.5f, near + along * width + outward * 0.5f);
    }

    private static void Ground(MeshBatch batch, Vector3 near, Vector3 along, Vector3 outward, float width, float depth, float y, Color color) =>
        batch.Flat(near, near + along * width, near + along * width + outward * depth, near + outward * depth, y, color);

    private void Field(MeshBatch batch, Vector3 near, Vector3 along, Vector3 outward, float width, float depth)
    {
        var crop = m_random.Next(3) switch { 0 => Wheat, 1 => YoungCrop, _ => Soil };
        Ground(batch, near, along, outward, width, depth, 0.01f, crop * 0.85f);
        // Furrows running away from the city.
        for (float a = 1.5f; a < width - 1f; a += 3f)
        {
            var p = near + along * a;
            batch.Strip([p + outward * 1f, p + outward * (depth - 1f)], 1.4f, 0.02f, crop);
        }
    }

    private void MeadowWithHay(MeshBatch batch, Vector3 near, Vector3 along, Vector3 outward, float width, float depth)
    {
        Ground(batch, near, along, outward, width, depth, 0.01f, Meadow);
        int bales = m_random.Next(4, 10);
        for (int i = 0; i < bales; i++)
        {
            var p = near + along * Range(5f, width - 5f) + outward * Range(8f, depth - 5f);
            batch.Prism(p, 0.8f, 0.8f, 1.2f, 8, Wheat);
            batch.Prism(p + new Vector3(0f, 1.2f, 0f), 0.8f, 0f, 0.05f, 8, Wheat * 1.1f);
        }
    }

    private void Orchard(MeshBatch batch, Vector3 near, Vector3 along, Vector3 outward, float width, float depth)
    {
        Ground(batch, near, along, outward, width, depth, 0.01f, Meadow * 1.05f);
        for (float a = 5f; a < width - 4f; a += 7f)
        {
            for (float d = 7f; d < depth - 4f; d += 7f) RoundTree(batch, near + along * a + outward * d, Range(0.75f, 0.95f));
        }
    }

    private void Copse(MeshBatch batch, Vector3 near, Vector3 along, Vector3 outward, float width, float depth)
    {
        Ground(batch, near, along, outward, width, depth, 0.01f, Meadow * 0.85f);
        int trees = (int)(width * depth / 90f);
        for (int i = 0; i < trees; i++)
        {
            var p = near + along * Range(3f, width - 3f) + outward * Range(4f, depth - 3f);
            if (m_random.NextDouble() < 0.5) RoundTree(batch, p, Range(0.9f, 1.4f));
            else Conifer(batch, p, Range(0.9f, 1.5f));
        }
    }

    private void Farm(MeshBatch batch, Vector3 near, Vector3 along, Vector3 outward, float width, float depth)
    {
        Ground(batch, near, along, outward, width, depth, 0.01f, Meadow);
        var yard = near + along * (width / 2f - 14f) + outward * 10f;
        Ground(batch, yard, along, outward, 28f, 26f, 0.02f, Gravel);
        float yaw = Yaw(along);
        House(batch, yard + along * 7f + outward * 8f, yaw, 9f, 7f, 5f, HouseWalls[m_random.Next(HouseWalls.Length)]);
        House(batch, yard + along * 20f + outward * 14f, yaw, 10f, 14f, 6f, new Color(0.62f, 0.2f, 0.16f), roof: new Color(0.3f, 0.3f, 0.32f));
        var silo = yard + along * 26f + outward * 4f;
        batch.Prism(silo, 2.2f, 2.2f, 11f, 10, new Color(0.75f, 0.76f, 0.78f));
        batch.Prism(silo + new Vector3(0f, 11f, 0f), 2.2f, 0f, 1.8f, 10, new Color(0.6f, 0.62f, 0.65f));
        // A strip of crop behind the yard.
        var behind = near + outward * 40f;
        if (depth > 48f) Field(batch, behind, along, outward, width, depth - 40f);
    }

    private void Warehouse(MeshBatch batch, Vector3 near, Vector3 along, Vector3 outward, float width, float depth)
    {
        Ground(batch, near, along, outward, width, depth, 0.01f, Gravel * 0.9f);
        var hall = near + along * (width / 2f) + outward * (depth / 2f + 4f);
        float length = MathF.Min(width - 10f, 34f);
        batch.Box(hall, new Vector3(length, 8f, MathF.Min(depth - 16f, 22f)), Yaw(outward), new Color(0.72f, 0.74f, 0.76f), new Color(0.5f, 0.52f, 0.55f));
        // Loading doors on the side that faces the city.
        var front = hall - outward * (MathF.Min(depth - 16f, 22f) / 2f + 0.03f);
        for (float a = -length / 2f + 4f; a < length / 2f - 3f; a += 6f)
        {
            var c = front + along * a + new Vector3(0f, 2.2f, 0f);
            var r = along * 1.8f;
            var u = new Vector3(0f, 2.1f, 0f);
            batch.Quad(c - r - u, c + r - u, c + r + u, c - r + u, -outward, new Color(0.3f, 0.33f, 0.38f));
            var lamp = c + new Vector3(0f, 2.6f, 0f) - outward * 0.05f;
            m_lights.Quad(lamp - along * 0.4f - Vector3.UnitY * 0.12f, lamp + along * 0.4f - Vector3.UnitY * 0.12f, lamp + along * 0.4f + Vector3.UnitY * 0.12f,
                lamp - along * 0.4f + Vector3.UnitY * 0.12f, -outward, new Color(1f, 0.9f, 0.7f));
            m_pools.Glow(c - outward * 3.5f, 5.5f, 0.04f, new Color(0.5f, 0.4f, 0.26f), new Color(0f, 0f, 0f, 0f));
        }
    }

    private void Houses(MeshBatch batch, Vector3 near, Vector3 along, Vector3 outward, float width, float depth)
    {
        Ground(batch, near, along, outward, width, depth, 0.01f, Meadow * 1.1f);
        float yaw = Yaw(along);
        for (float a = 9f; a < width - 8f; a += Range(14f, 18f))
        {
            var at = near + along * a + outward * Range(12f, 18f);
            House(batch, at, yaw, Range(7f, 9f), Range(7f, 9f), Range(4.5f, 6f), HouseWalls[m_random.Next(HouseWalls.Length)]);
            if (m_random.NextDouble() < 0.7) RoundTree(batch, at + outward * 10f + along * 4f, Range(0.8f, 1.1f));
        }
    }

    /// <summary>A house with a pitched roof whose ridge runs along <paramref name="yaw"/>'s local x: walls, gables, roof slopes.</summary>
    private void House(MeshBatch batch, Vector3 bottom, float yaw, float width, float depth, float height, Color wall, Color? roof = null)
    {
        var roofColour = roof ?? Roofs[m_random.Next(Roofs.Length)];
        batch.Box(bottom, new Vector3(width, height, depth), yaw, wall);
        var rot = Rotations.AxisAngle(Vector3.UnitY, yaw);
        var wallX = Vector3.Transform(Vector3.UnitX, rot) * (width / 2f);
        var wallZ = Vector3.Transform(Vector3.UnitZ, rot) * (depth / 2f);
        // The roof overhangs the walls a little at the eaves and the gables.
        var ax = wallX * (1f + 0.6f / width);
        var az = wallZ * (1f + 0.8f / depth);
        var eave = bottom + new Vector3(0f, height, 0f);
        var ridge = eave + new Vector3(0f, depth * 0.35f, 0f);
        Slope(batch, eave - ax - az, eave + ax - az, ridge + ax, ridge - ax, roofColour);
        Slope(batch, eave + ax + az, eave - ax + az, ridge - ax, ridge + ax, roofColour);
        var inside = bottom + new Vector3(0f, height, 0f);
        Facing(batch, eave - wallX - wallZ, ridge - wallX, eave - wallX + wallZ, inside, wall);
        Facing(batch, eave + wallX - wallZ, ridge + wallX, eave + wallX + wallZ, inside, wall);
        // Two windows in each long wall; at night some of them are lit.
        var across = Vector3.Normalize(wallX);
        foreach (float side in new[] { -1f, 1f })
        {
            var normal = Vector3.Normalize(wallZ) * side;
            foreach (float k in new[] { -0.25f, 0.25f })
            {
                var centre = bottom + wallZ * side + normal * 0.03f + across * (k * width) + new Vector3(0f, height * 0.5f, 0f);
                WindowPane(batch, centre, across, normal, new Color(0.22f, 0.27f, 0.34f));
                if (m_random.NextDouble() < 0.6) WindowPane(m_lights, centre + normal * 0.02f, across, normal, new Color(1f, 0.82f, 0.5f));
            }
        }
    }

    private static void WindowPane(MeshBatch batch, Vector3 centre, Vector3 across, Vector3 normal, Color color)
    {
        var r = across * 0.5f;
        var u = new Vector3(0f, 0.6f, 0f);
        batch.Quad(centre - r - u, centre + r - u, centre + r + u, centre - r + u, normal, color);
    }

    private static void Slope(MeshBatch batch, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, d - a));
        if (n.Y < 0f) n = -n;
        batch.Quad(a, b, c, d, n, color);
    }

    private void HedgeRow(MeshBatch batch, Vector3 from, Vector3 to)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 1f) return;
        batch.Box((from + to) / 2f, new Vector3(1.2f, Range(1.3f, 1.8f), length), Yaw(d / length), Hedge);
    }

    private void Fence(MeshBatch batch, Vector3 from, Vector3 to)
    {
        var d = to - from;
        float length = d.Length();
        float yaw = Yaw(d / length);
        var mid = (from + to) / 2f;
        batch.Box(mid with { Y = 0.55f }, new Vector3(0.08f, 0.1f, length), yaw, Wood);
        batch.Box(mid with { Y = 0.95f }, new Vector3(0.08f, 0.1f, length), yaw, Wood);
        for (float s = 0f; s <= length; s += 4f) batch.Prism(from + d / length * s, 0.07f, 0.07f, 1.15f, 4, Wood * 0.8f);
    }

    private void RoundTree(MeshBatch batch, Vector3 foot, float scale)
    {
        batch.Prism(foot, 0.2f * scale, 0.15f * scale, 1.8f * scale, 5, CityLooks.Trunk);
        var green = new Color(0.22f, 0.42f + (float)m_random.NextDouble() * 0.1f, 0.18f);
        var centre = foot + new Vector3(0f, 2.9f * scale, 0f);
        Ball(batch, centre, 1.9f * scale, 1.6f * scale, green);
    }

    private void Conifer(MeshBatch batch, Vector3 foot, float scale)
    {
        batch.Prism(foot, 0.18f * scale, 0.12f * scale, 1.6f * scale, 5, CityLooks.Trunk);
        var green = new Color(0.15f, 0.33f, 0.17f);
        batch.Prism(foot + new Vector3(0f, 1.2f * scale, 0f), 1.7f * scale, 0f, 3.4f * scale, 7, green);
        batch.Prism(foot + new Vector3(0f, 3f * scale, 0f), 1.2f * scale, 0f, 2.8f * scale, 7, green * 1.12f);
    }

    /// <summary>A leafy crown: two cones of seven faces base to base.</summary>
    private static void Ball(MeshBatch batch, Vector3 centre, float radius, float half, Color color)
    {
        var top = centre + new Vector3(0f, half, 0f);
        var bottom = centre - new Vector3(0f, half, 0f);
        const int sides = 7;
        for (int k = 0; k < sides; k++)
        {
            float a0 = MathF.Tau * k / sides, a1 = MathF.Tau * (k + 1) / sides;
            var p0 = centre + new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)) * radius;
            var p1 = centre + new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)) * radius;
            Facing(batch, p0, p1, top, centre, color * 1.08f);
            Facing(batch, p1, p0, bottom, centre, color * 0.85f);
        }
    }

    /// <summary>A triangle turned to face away from <paramref name="inside"/>.</summary>
    private static void Facing(MeshBatch batch, Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f) (b, c) = (c, b);
        batch.Triangle(a, b, c, color);
    }

    private static float Yaw(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * Maths.Rad2Deg;

    /// <summary>
    /// A ring of hills around the plots: rows of points on rounded rectangles ever further out, raised into crests of
    /// different heights, flat-shaded, green low down and greyer high up, with trees on the lower slopes.
    /// </summary>
    private void Hills()
    {
        float[] outs = [0f, 14f, 32f, 56f, 84f, 116f, 150f, 190f, HillDepth];
        float[] rise = [0f, 0.06f, 0.22f, 0.5f, 0.8f, 1f, 0.92f, 0.7f, 0.55f];
        const int perSide = 28, perCorner = 8;
        int columns = 4 * (perSide + perCorner);
        var rows = new Vector3[outs.Length][];
        double phase = m_random.NextDouble() * 10.0;
        for (int r = 0; r < outs.Length; r++)
        {
            rows[r] = new Vector3[columns];
            for (int c = 0; c < columns; c++)
            {
                var (p, t) = Around(c, perSide, perCorner, BandDepth + outs[r]);
                // Crests rise and fall around the ring; every point is nudged so the slopes are not regular.
                float crest = 30f + 18f * MathF.Sin(t * 5f + (float)phase) + 10f * MathF.Sin(t * 11f + 1.3f) + 6f * MathF.Sin(t * 23f);
                float h = rise[r] * crest + (r == 0 ? 0f : Range(-1.5f, 1.5f) * (1f + r * 0.4f));
                rows[r][c] = p with { Y = MathF.Max(r == 0 ? -0.05f : 0.3f, h) };
            }
        }
        for (int r = 0; r + 1 < outs.Length; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                int n = (c + 1) % columns;
                var a = rows[r][c];
                var b = rows[r][n];
                var d = rows[r + 1][c];
                var e = rows[r + 1][n];
                var piece = m_hills[c * 4 / columns];
                Facet(piece, a, b, e);
                Facet(piece, a, e, d);
                if (r is >= 1 and <= 3 && m_random.NextDouble() < 0.55)
                {
                    var foot = Vector3.Lerp(Vector3.Lerp(a, b, Range(0.2f, 0.8f)), Vector3.Lerp(d, e, 0.5f), Range(0.2f, 0.7f));
                    Conifer(piece, foot - new Vector3(0f, 0.3f, 0f), Range(1.6f, 2.6f));
                }
            }
        }
    }

    /// <summary>Point number <paramref name="column"/> on the rounded rectangle <paramref name="offset"/> beyond the inner one, and its place round the ring (0..2π).</summary>
    private (Vector3 Point, float Turn) Around(int column, int perSide, int perCorner, float offset)
    {
        var (x0, z0, x1, z1) = m_inner;
        float r = m_cornerRadius + offset;
        // Corner centres, anticlockwise from the south-west, and the sides between them.
        Vector2[] centres = [new(x0 + m_cornerRadius, z0 + m_cornerRadius), new(x1 - m_cornerRadius, z0 + m_cornerRadius),
            new(x1 - m_cornerRadius, z1 - m_cornerRadius), new(x0 + m_cornerRadius, z1 - m_cornerRadius)];
        int piece = perSide + perCorner;
        int k = column / piece, i = column % piece;
        float turn = MathF.Tau * column / (4 * piece);
        Vector2 p;
        if (i < perCorner)
        {
            // Round the corner: from pointing along -z turned towards the next side.
            float a = (k * 90f - 90f + 90f * i / perCorner - 90f) * Maths.Deg2Rad;
            p = centres[k] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        else
        {
            float f = (float)(i - perCorner) / perSide;
            float a = (k * 90f - 90f) * Maths.Deg2Rad;
            var from = centres[k] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            var to = centres[(k + 1) % 4] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            p = Vector2.Lerp(from, to, f);
        }
        return (new Vector3(p.X, 0f, p.Y), turn);
    }

    private static void Facet(MeshBatch batch, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.Y < 0f) (b, c) = (c, b);
        float height = (a.Y + b.Y + c.Y) / 3f;
        float steep = 1f - MathF.Abs(Vector3.Normalize(n).Y);
        var low = new Color(0.36f, 0.52f, 0.27f);
        var high = new Color(0.42f, 0.46f, 0.36f);
        var colour = Color.Lerp(low, high, Maths.Clamp01(height / 45f)) * (1f - 0.25f * steep);
        colour.A = 1f;
        batch.Triangle(a, b, c, colour);
    }

    /// <summary>The fields', farms' and hills' meshes (the flat ones cover the ground).</summary>
    public IEnumerable<MeshBatch> Surfaces => m_tiles.Concat(m_hills);

    private void Emit(GameEngine engine)
    {
        var root = new GameObject(engine, "Outskirts");
        var material = new Material("Lit", Color.White) { Name = "Outskirts" };
        for (int t = 0; t < m_tiles.Length; t++) CityLooks.Add(engine, root, $"Plots_{t}", m_tiles[t], material, on: true);
        for (int h = 0; h < m_hills.Length; h++) CityLooks.Add(engine, root, $"Hills_{h}", m_hills[h], material, on: true);
        var glowing = new Material("Lit", new Color(1f, 0.88f, 0.6f)) { Name = "OutskirtsLights" };
        glowing.SetColor(Material.EmissionProperty, new Color(1f, 0.85f, 0.55f));
        NightRenderers.Add(CityLooks.Add(engine, root, "Lights", m_lights, glowing, on: false));
        NightRenderers.Add(CityLooks.Add(engine, root, "LampLight", m_pools, new Material("Additive", Color.White) { Name = "OutskirtsLampLight" }, on: false));
        // Scenery far away: no shadows to cast or take.
        root.AddComponent<DisableMeshShadows>().ReceiveShadows = true;
    }
}
