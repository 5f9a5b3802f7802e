/*
 * Turns a city plan's worked-out streets and junctions into vertex-coloured meshes, and records
 * solid boxes, lamp positions and the forecourt's middle for other code. Build comes first: its
 * steps add shapes to batches that are split by quarter of the city, and its last step, Emit,
 * makes renderers of them. SignalHeads and LayGround read what Build left behind, so they have to
 * follow it. The layout and building choices come from one seeded random stream, so adding,
 * dropping or reordering draws changes the city that a given seed produces.
 */
using Lanecraft.Content.Cars;
using Lanecraft.Engine;
using Lanecraft.Game.Environment;
using Lanecraft.Platform.Traffic;
using System.Numerics;

namespace Lanecraft.Content.City;

/// <summary>
/// Draws a city: asphalt with its markings, blocks with kerbs and sidewalks, low buildings whose windows show
/// lit rooms at night, street lamps, trees, speed-limit and stop signs, signal heads and the filling station.
/// Everything static goes into a few vertex-coloured meshes per quarter of the city.
/// </summary>
public sealed class CityLooks
{
    internal const int TileCount = 4;
    /// <summary>
    /// Both the x and the z at which the city is divided into its quarters; Tile does the sorting.
    /// </summary>
    private const float Split = 165f;
    private const float RoadY = 0f;
    /// <summary>
    /// Markings lie two centimetres above the asphalt, so that the two surfaces don't flicker
    /// through each other.
    /// </summary>
    private const float MarkY = 0.02f;
    internal const float KerbHeight = 0.15f;

    internal static readonly Color Asphalt = new(0.23f, 0.23f, 0.25f);
    internal static readonly Color Paint = new(0.92f, 0.92f, 0.9f);
    private static readonly Color YellowPaint = new(0.95f, 0.78f, 0.2f);
    internal static readonly Color Kerb = new(0.62f, 0.62f, 0.6f);
    internal static readonly Color Sidewalk = new(0.72f, 0.7f, 0.66f);
    internal static readonly Color Grass = new(0.33f, 0.52f, 0.27f);
    private static readonly Color Verge = new(0.36f, 0.5f, 0.28f);
    internal static readonly Color Metal = new(0.3f, 0.32f, 0.34f);
    private static readonly Color Glass = new(0.2f, 0.26f, 0.34f);
    internal static readonly Color Trunk = new(0.4f, 0.28f, 0.18f);
    private static readonly Color[] Walls =
    [
        new(0.82f, 0.74f, 0.6f), new(0.66f, 0.38f, 0.3f), new(0.7f, 0.7f, 0.72f), new(0.9f, 0.88f, 0.82f),
        new(0.55f, 0.6f, 0.66f), new(0.78f, 0.6f, 0.45f), new(0.6f, 0.5f, 0.42f), new(0.86f, 0.8f, 0.68f),
    ];

    private readonly CityLayout m_layout;
    private readonly CityNetwork m_city;
    /// <summary>
    /// Shared by parked cars, buildings, lit windows and trees, in the order Build reaches them.
    /// One more draw anywhere shifts everything drawn after it.
    /// </summary>
    private readonly Random m_random;
    /// <summary>
    /// A stream of its own for choosing window pictures, so that however many numbers
    /// CityWindows.Pick draws, the buildings and trees that follow stay where they are.
    /// </summary>
    private readonly Random m_windowLooks;
    private readonly CityTileMeshes[] m_static = new CityTileMeshes[TileCount];
    private readonly MeshBatch[] m_night = new MeshBatch[TileCount];
    private readonly MeshBatch[] m_glow = new MeshBatch[TileCount];
    private readonly MeshBatch[] m_windows = new MeshBatch[TileCount];
    private readonly MeshBatch m_ground = new();
    /// <summary>
    /// Null until Emit makes it; LayGround hangs the ground under it.
    /// </summary>
    private GameObject? m_tilesRoot;
    /// <summary>
    /// The lit discs of the signal heads, gathered by SignalPoles and made into renderers by
    /// LampRenderer. Arms of one group share a batch, so one renderer switches a colour for the
    /// whole group.
    /// </summary>
    private readonly Dictionary<(int Junction, int Group, SignalState Colour), MeshBatch> m_lamps = new();
    /// <summary>
    /// Flare positions under the same keys as m_lamps. SignalPoles fills both together, which is
    /// why Lamp can index this one without a check once a renderer exists.
    /// </summary>
    private readonly Dictionary<(int Junction, int Group, SignalState Colour), List<Vector3>> m_lenses = new();
    /// <summary>
    /// Points that parked cars must stay away from; see IsClear.
    /// </summary>
    private readonly IReadOnlyList<Vector3> m_keepClear;
    /// <summary>
    /// One still model for each car name, reused for every parked car of that name.
    /// </summary>
    private readonly Dictionary<string, CarStillModel> m_parkedModels = new();
    /// <summary>
    /// The distinct x and z coordinates of the plan's nodes, in rising order. Neighbouring values
    /// bound a block, so nodes meant to share a grid line need exactly equal coordinates: 100 and
    /// 100.01 would make an extra, sliver-thin row of blocks.
    /// </summary>
    private readonly float[] m_xs;
    private readonly float[] m_zs;

    public CityLooks(CityLayout layout, CityNetwork city, IReadOnlyList<Vector3> keepClear)
    {
        m_keepClear = keepClear;
        m_layout = layout;
        m_city = city;
        m_random = new Random(layout.Plan.Seed);
        m_windowLooks = new Random(layout.Plan.Seed + 1);
        for (int i = 0; i < TileCount; i++)
        {
            m_static[i] = new CityTileMeshes();
            m_night[i] = new MeshBatch();
            m_glow[i] = new MeshBatch();
            m_windows[i] = new MeshBatch();
        }
        m_xs = layout.Plan.Nodes.Select(n => n.X).Distinct().Order().ToArray();
        m_zs = layout.Plan.Nodes.Select(n => n.Z).Distinct().Order().ToArray();
    }

    /// <summary>Renderers that should show only at night (lamp heads and their light, the filling station's lights); off by day.</summary>
    public List<Renderer> NightRenderers { get; } = new();

    /// <summary>Where the street lamps' heads hang, the lamp's light just below each.</summary>
    public List<Vector3> StreetLampHeads { get; } = new();

    /// <summary>The vertex-coloured material of the city's meshes.</summary>
    public Material Material { get; } = new("Lit", Color.White) { Name = "City" };

    /// <summary>The material of every window pane: the day picture by day, the self-lit night picture by night.</summary>
    public Material WindowsMaterial { get; } = new(DayNightTexturesChange.DayShader, Color.White) { Name = "CityWindows" };

    /// <summary>Everything solid, as upright boxes: (middle of the bottom face, size, yaw in degrees).</summary>
    public List<(Vector3 Bottom, Vector3 Size, float Yaw)> Solids { get; } = new();

    /// <summary>The middle of the filling station's forecourt.</summary>
    public Vector3 StationCentre { get; private set; }

    /// <summary>
    /// Streets draw from the random stream before the blocks do, so swapping those two loops gives
    /// another city for the same seed. Emit has to stay last, because it makes meshes of the
    /// batches that the other steps fill.
    /// </summary>
    public void Build(GameEngine engine)
    {
        foreach (var shape in m_layout.Streets) Street(shape);
        foreach (var junction in m_city.Junctions) JunctionSurface(junction);
        foreach (var stop in m_city.StopLines) StopSign(stop);
        foreach (var lanes in m_city.StreetLanes) SpeedSigns(lanes);
        for (int i = 0; i + 1 < m_xs.Length; i++)
        {
            for (int j = 0; j + 1 < m_zs.Length; j++) Block(i, j);
        }
        foreach (var shape in m_layout.Streets) StreetLamps(shape);
        foreach (var junction in m_city.Junctions)
        {
            if (junction.Node.Kind == NodeKind.Signals) SignalPoles(junction);
        }
        Station();
        Emit(engine);
    }

    /// <summary>The lit lamps of a signalled junction, one set per approach group, under the junction's object.</summary>
    public SignalLamps[] SignalHeads(GameEngine engine, CityJunction junction, Transform parent)
    {
        // The index g is the group number that SignalPoles stored with each lamp. A group for
        // which no arm was drawn gets null lamps rather than an error.
        var result = new SignalLamps[junction.SignalGroups.Length];
        for (int g = 0; g < result.Length; g++)
        {
            result[g] = new SignalLamps(
                Lamp(engine, junction, g, SignalState.Red, new Color(1f, 0.1f, 0.05f), parent),
                Lamp(engine, junction, g, SignalState.Amber, new Color(1f, 0.65f, 0.05f), parent),
                Lamp(engine, junction, g, SignalState.Green, new Color(0.1f, 1f, 0.35f), parent));
        }
        return result;
    }

    private SignalLamp? Lamp(GameEngine engine, CityJunction junction, int group, SignalState colour, Color light, Transform parent)
    {
        var renderer = LampRenderer(engine, junction, group, colour, light, parent);
        if (renderer is null) return null;
        var flares = new List<LensFlare>();
        // One flare for each lens, so a group with two arms gets two flares per colour. They start
        // disabled, like the renderer they hang under.
        foreach (var spot in m_lenses[(junction.Index, group, colour)])
        {
            var go = new GameObject(engine, "Flare");
            go.Transform.SetParent(renderer.Transform);
            go.Transform.Position = spot;
            var flare = go.AddComponent<LensFlare>();
            flare.Color = light;
            flare.Brightness = 0.12f;
            flare.Ghosts = false;
            flare.Enabled = false;
            go.AddComponent<TrafficLightLensFlare>();
            flares.Add(flare);
        }
        return new SignalLamp(renderer, flares.ToArray());
    }

    private Renderer? LampRenderer(GameEngine engine, CityJunction junction, int group, SignalState colour, Color light, Transform parent)
    {
        // No batch means that no arm of this junction was put in this group, so there is nothing
        // to show.
        if (!m_lamps.TryGetValue((junction.Index, group, colour), out var batch)) return null;
        var go = new GameObject(engine, $"Lamps_{group}_{colour}") { Layer = SignalLamp.Layer };
        go.Transform.SetParent(parent);
        // The batch holds city coordinates, so the object has to sit at the origin wherever its
        // parent stands. Setting the position after the parent does that.
        go.Transform.Position = Vector3.Zero;
        var material = new Material("Lit", light) { Name = "SignalLamp" + colour };
        material.SetColor(Material.EmissionProperty, light);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = batch.ToMesh(go.Name);
        renderer.Material = material;
        renderer.CastShadows = false;
        // Lamps start dark; the renderer is handed on in the SignalLamp for switching.
        renderer.Enabled = false;
        return renderer;
    }

    /// <summary>
    /// Numbers the quarters 0 to 3: x adds one and z adds two from 165 upwards. So (200, 100) is in
    /// 1, (100, 200) in 2 and (200, 200) in 3, while a coordinate of exactly 165 counts as the
    /// upper side.
    /// </summary>
    internal static int Tile(Vector3 p) => (p.X < Split ? 0 : 1) + (p.Z < Split ? 0 : 2);

    private CityTileMeshes Static(Vector3 p) => m_static[Tile(p)];

    /// <summary>
    /// The level direction to the right of d: facing +Z (0, 0, 1) it gives +X (1, 0, 0). A level
    /// unit vector stays one unit long, so callers can multiply by metres.
    /// </summary>
    private static Vector3 RightOf(Vector3 d) => new(d.Z, 0f, -d.X);

    /// <summary>
    /// Lays the ground, far beyond the city's wall under the fields and the hills, left out where the city's surfaces
    /// and <paramref name="alsoCovering"/> (built after the city's own) cover it. Call once, after <see cref="Build"/>.
    /// </summary>
    public void LayGround(GameEngine engine, IEnumerable<MeshBatch> alsoCovering)
    {
        // Triangles of the surfaces already laid. The half-metre limit takes in roads at 0 and
        // blocks at about 0.15 but leaves out roofs. Only the Both batches are asked, so a surface
        // put in Detail alone would not count as cover.
        var cover = new List<(Vector3, Vector3, Vector3)>();
        foreach (var batch in m_static.Select(t => t.Both).Concat(alsoCovering)) cover.AddRange(batch.FlatTrianglesBelow(0.5f));
        GroundCover.Build(m_ground, cover, -450f, 780f, -0.02f, Verge);
        Add(engine, m_tilesRoot!, "Ground", m_ground, Material, true);
    }

    /// <summary>
    /// The whole street goes into the quarter of its middle sample, even where it runs across the
    /// split. Lanes counts one direction, so the asphalt is twice HalfWidth wide.
    /// </summary>
    private void Street(StreetShape shape)
    {
        var street = shape.Street;
        var tile = Static(shape.Middle[shape.Middle.Length / 2]);
        var batch = tile.Detail;
        // Samples are about half a metre apart, so every fourth one gives a strip with a joint
        // every two metres.
        var middle = Every(shape.Middle, 4);
        tile.Both.Strip(middle, shape.HalfWidth * 2f, RoadY, Asphalt);
        float lanes = street.Lanes * CityLayout.LaneWidth;
        // One lane each way is parted by a dashed white line. With more lanes a double yellow line
        // parts the directions, and dashes part the lanes on each side: for two lanes each way
        // they lie 3.5 m either side of the middle.
        if (street.Lanes == 1)
        {
            Dashed(batch, shape.Offset(0f), 0.15f, 3f, 6f, Paint);
        }
        else
        {
            batch.Strip(Every(shape.Offset(0.12f), 4), 0.12f, MarkY, YellowPaint);
            batch.Strip(Every(shape.Offset(-0.12f), 4), 0.12f, MarkY, YellowPaint);
            for (int k = 1; k < street.Lanes; k++)
            {
                Dashed(batch, shape.Offset(k * CityLayout.LaneWidth), 0.14f, 3f, 6f, Paint);
                Dashed(batch, shape.Offset(-k * CityLayout.LaneWidth), 0.14f, 3f, 6f, Paint);
            }
        }
        if (street.Parking)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                // The long line between the outermost lane and the parking bays; lanes is the
                // driving width of one direction.
                batch.Strip(Every(shape.Offset(side * lanes), 4), 0.12f, MarkY, Paint);
                // Bay ends every six metres, away from the junctions; some bays have a car in them.
                for (int i = 40; i < shape.Middle.Length - 40; i += 12)
                {
                    var p = shape.Middle[i];
                    // Points from the middle of the street towards the kerb on the side being
                    // drawn.
                    var r = RightOf(shape.Directions[i]) * side;
                    batch.Strip([p + r * lanes, p + r * (lanes + CityLayout.ParkingWidth - 0.2f)], 0.12f, MarkY, Paint);
                    // The middle of the bay that starts at this line: half the parking width
                    // beyond the lanes and 3 m, half a bay, further along the street.
                    var bay = p + r * (lanes + CityLayout.ParkingWidth / 2f) + shape.Directions[i] * 3f;
                    // The last line ends a bay and starts none, hence the test on i + 12, which
                    // comes before the draw. Cars face along the street on its right and against
                    // it on its left. A placed car draws its looks too, so changing the keep-clear
                    // points also shifts later draws.
                    if (i + 12 < shape.Middle.Length - 40 && m_random.NextDouble() < 0.4 && IsClear(bay))
                        ParkedCar(tile, bay, shape.Directions[i] * side);
                }
            }
        }
    }

    /// <summary>
    /// True when p is at least 15 m from every keep-clear point, measured on the ground with
    /// heights ignored. Squares are compared, which saves the root.
    /// </summary>
    private bool IsClear(Vector3 p)
    {
        foreach (var q in m_keepClear)
        {
            if (Vector3.DistanceSquared(p with { Y = 0f }, q with { Y = 0f }) < 15f * 15f) return false;
        }
        return true;
    }

    /// <summary>
    /// Adds the car at three levels of detail to the quarter's near, middle and far batches, and
    /// one box to Solids. The car's name and paint come from a single draw.
    /// </summary>
    private void ParkedCar(CityTileMeshes tile, Vector3 at, Vector3 forward)
    {
        var (name, paint) = TrafficCarLooks.Cars[m_random.Next(TrafficCarLooks.Cars.Length)];
        if (!m_parkedModels.TryGetValue(name, out var model))
        {
            var car = CarCatalogue.Find(name) ?? throw new InvalidOperationException($"the car line-up has no {name}");
            m_parkedModels[name] = model = new CarStillModel(car);
        }
        model.AddTo(tile.Near, at, forward, paint);
        model.AddPlainTo(tile.Middle, at, forward, paint);
        model.AddDistantTo(tile.Far, at, forward, paint);
        var shape = model.Car.Shape;
        // Yaw is measured from +Z towards +X, so a car facing (1, 0, 0) gets 90 degrees. The box's
        // length lies along its own z.
        Solids.Add((at, new Vector3(shape.Width, shape.Roof, shape.Length), MathF.Atan2(forward.X, forward.Z) * Maths.Rad2Deg));
    }

    /// <summary>
    /// Walks the line by distance and keeps the samples that fall in the dash part of each period.
    /// With a 3 m dash, a 6 m gap and samples every half metre, the points from 0 to 2.5 m form the
    /// first mark and those from 9 to 11.5 m the second.
    /// </summary>
    private static void Dashed(MeshBatch batch, List<Vector3> line, float width, float dash, float gap, Color color)
    {
        float s = 0f;
        var piece = new List<Vector3>();
        for (int i = 0; i < line.Count; i++)
        {
            if (i > 0) s += Vector3.Distance(line[i - 1], line[i]);
            bool on = s % (dash + gap) < dash;
            if (on) piece.Add(line[i]);
            // A dash is drawn when the first sample of a gap is met or the line runs out. A single
            // point has no length, so it is dropped.
            if ((!on || i == line.Count - 1) && piece.Count > 1) batch.Strip(piece, width, MarkY, color);
            if (!on) piece.Clear();
        }
    }

    /// <summary>
    /// Thins a line but keeps its last point, so that strips still reach the stop line. With a step
    /// of 4, ten points give 0, 4, 8 and 9, while nine give 0, 4 and 8 without a double. The line
    /// must not be empty.
    /// </summary>
    private static List<Vector3> Every(IReadOnlyList<Vector3> line, int step)
    {
        var result = new List<Vector3>();
        for (int i = 0; i < line.Count; i += step) result.Add(line[i]);
        if ((line.Count - 1) % step != 0) result.Add(line[^1]);
        return result;
    }

    private void JunctionSurface(CityJunction junction)
    {
        var centre = CityLayout.Position(junction.Node);
        var tile = Static(centre);
        var batch = tile.Both;
        float reach = m_layout.JunctionReach[junction.Node.Id];
        // Half sizes of the middle square. Arms running along x set its size in z, and the others
        // set its size in x. Where no arm crosses, that size stays 0 and the arms' pieces start at
        // the centre itself.
        float alongX = 0f, alongZ = 0f;
        foreach (var arm in junction.Arms)
        {
            if (MathF.Abs(arm.Direction.X) > 0.7f) alongZ = MathF.Max(alongZ, arm.Shape.HalfWidth);
            else alongX = MathF.Max(alongX, arm.Shape.HalfWidth);
        }
        // The middle square, then each arm's piece up to the stop line.
        batch.Flat(centre + new Vector3(-alongX, 0, -alongZ), centre + new Vector3(-alongX, 0, alongZ),
            centre + new Vector3(alongX, 0, alongZ), centre + new Vector3(alongX, 0, -alongZ), RoadY, Asphalt);
        foreach (var arm in junction.Arms)
        {
            var d = arm.Direction;
            var r = RightOf(d) * arm.Shape.HalfWidth;
            // Each piece starts at the edge of the square, whose distance along this arm was set
            // by the crossing arms.
            float inner = MathF.Abs(d.X) > 0.7f ? alongX : alongZ;
            var a = centre + d * inner;
            // Runs five centimetres past the reach, where the street's own strip begins, so that
            // no gap shows between them.
            var b = centre + d * (reach + 0.05f);
            batch.Flat(a - r, b - r, b + r, a + r, RoadY, Asphalt);

            // Stop line across the incoming half.
            var tin = -d;
            float lanes = arm.Street.Lanes * CityLayout.LaneWidth;
            // The strip is half a metre wide about this line, so the paint covers the first half
            // metre of the street outside the reach. It runs from the middle to the outer lane's
            // edge on the incoming driver's right, leaving out the parking.
            var line = centre + d * (reach + 0.25f);
            tile.Detail.Strip([line, line + RightOf(tin) * lanes], 0.5f, MarkY, Paint);
            if (junction.Node.Kind == NodeKind.Signals)
            {
                // Zebra crossing between the stop line and the crossroad.
                for (float x = -arm.Shape.HalfWidth + 0.6f; x < arm.Shape.HalfWidth - 0.3f; x += 1.1f)
                {
                    var p = centre + d * (reach - 0.9f) + RightOf(d) * x;
                    tile.Detail.Strip([p, p - d * 3f], 0.55f, MarkY, Paint);
                }
            }
        }
    }

    private void StopSign(StopLine stop)
    {
        var centre = CityLayout.Position(stop.Node);
        float reach = m_layout.JunctionReach[stop.Node.Id];
        var d = stop.Arm.Direction;
        var tin = -d;
        // Just before the stop line on the incoming driver's right, 0.9 m past the edge of the
        // road. d points out of the junction towards that driver, so it is also the way the sign
        // faces.
        var foot = centre + d * (reach + 0.6f) + RightOf(tin) * (stop.Arm.Shape.HalfWidth + 0.9f);
        var tile = Static(foot);
        tile.Detail.Prism(foot with { Y = KerbHeight }, 0.05f, 0.05f, 2.3f, 6, Metal);
        Pole(foot, 2.3f);
        var face = foot + new Vector3(0, 2.3f, 0) + d * 0.06f;
        // Eight sides turned by 22.5 degrees put corners at 67.5 and 112.5 degrees, which gives
        // the octagon a level top edge.
        Disc(tile.Both, face, d, 0.42f, 8, new Color(0.8f, 0.08f, 0.08f), 22.5f);
        Panel(tile.Detail, face + d * 0.01f, d, 0.5f, 0.09f, Paint);
    }

    private void SpeedSigns(StreetLanes lanes)
    {
        // Index 0 is the lane nearest the kerb in each direction, so both signs stand at the side
        // of the road, 5 m along their lane.
        foreach (int laneIndex in new[] { lanes.Forward[0], lanes.Backward[0] })
        {
            var lane = m_city.Data.Lanes[laneIndex];
            var dir = lane.Path.DirectionAt(5f);
            // From the kerb lane's middle to the edge of the road: 1.75 m for one lane without
            // parking and 4.25 m with it. The 1.2 m added below puts the post on the sidewalk.
            float toKerb = lanes.Shape.HalfWidth - (lanes.Shape.Street.Lanes - 0.5f) * CityLayout.LaneWidth;
            var foot = lane.Path.PositionAt(5f) + RightOf(dir) * (toKerb + 1.2f);
            var tile = Static(foot);
            tile.Detail.Prism(foot with { Y = KerbHeight }, 0.05f, 0.05f, 2.4f, 6, Metal);
            Pole(foot, 2.4f);
            // Set back towards the approaching driver, clear of the post. The white disc and the
            // figures each come another centimetre forward, so the red disc shows as a ring.
            var face = foot + new Vector3(0, 2.45f, 0) - dir * 0.06f;
            Disc(tile.Both, face, -dir, 0.42f, 12, new Color(0.85f, 0.1f, 0.1f), 0f);
            Disc(tile.Both, face - dir * 0.01f, -dir, 0.33f, 12, Paint, 0f);
            Number(tile.Detail, face - dir * 0.02f, -dir, (int)lane.SpeedLimit, 0.26f);
        }
    }

    /// <summary>A flat disc facing <paramref name="normal"/> (a sign face).</summary>
    private static void Disc(MeshBatch batch, Vector3 centre, Vector3 normal, float radius, int sides, Color color, float turn)
    {
        // Right and up span the plane of the disc, so normal has to be level.
        var right = RightOf(normal);
        var up = Vector3.UnitY;
        for (int k = 0; k < sides; k++)
        {
            // Angles are in degrees, counted from right towards up, with turn added to every
            // corner.
            float a0 = (turn + 360f * k / sides) * Maths.Deg2Rad, a1 = (turn + 360f * (k + 1) / sides) * Maths.Deg2Rad;
            var p0 = centre + (right * MathF.Cos(a0) + up * MathF.Sin(a0)) * radius;
            var p1 = centre + (right * MathF.Cos(a1) + up * MathF.Sin(a1)) * radius;
            // The centre is given twice, which folds the quad into one triangle of the fan.
            batch.Quad(centre, p0, p1, centre, normal, color);
        }
    }

    /// <summary>An upright rectangle facing <paramref name="normal"/>.</summary>
    private static void Panel(MeshBatch batch, Vector3 centre, Vector3 normal, float width, float height, Color color)
    {
        var r = RightOf(normal) * (width / 2f);
        var u = new Vector3(0f, height / 2f, 0f);
        batch.Quad(centre - r - u, centre + r - u, centre + r + u, centre - r + u, normal, color);
    }

    /// <summary>A two-digit number in segment figures, as on a speed-limit sign.</summary>
    private static void Number(MeshBatch batch, Vector3 centre, Vector3 normal, int value, float height)
    {
        // Segments a..g of each digit: on or off.
        string[] digits = ["1111110", "0110000", "1101101", "1111001", "0110011", "1011011", "1011111", "1110000", "1111111", "1111011"];
        // A reader looks against the normal, so the reader's right is the opposite of
        // RightOf(normal). Without the minus sign the figures would be mirrored and in reverse
        // order.
        var right = -RightOf(normal);
        string text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float w = height * 0.5f, t = height * 0.12f;
        for (int n = 0; n < text.Length; n++)
        {
            // Value must not be negative: a minus sign has no entry in the table and the lookup
            // would throw.
            var segs = digits[text[n] - '0'];
            // Centres the figures as a group. At a height of 0.26 the pitch is about 0.18, so two
            // figures sit at -0.09 and 0.09 and a single one at 0.
            float cx = (n - (text.Length - 1) / 2f) * (w + t * 1.6f);
            var o = centre + right * cx;
            void Seg(int i, float x, float y, float sw, float sh)
            {
                if (segs[i] == '1') Panel(batch, o + right * x + new Vector3(0, y, 0), normal, sw, sh, Color.Black);
            }
            float h2 = height / 2f;
            // Segments in the table's order: top, upper right, lower right, bottom, lower left,
            // upper left, middle. A "1" (0110000) therefore lights just the two on the right.
            Seg(0, 0, h2, w, t);
            Seg(1, w / 2f, h2 / 2f, t, h2);
            Seg(2, w / 2f, -h2 / 2f, t, h2);
            Seg(3, 0, -h2, w, t);
            Seg(4, -w / 2f, -h2 / 2f, t, h2);
            Seg(5, -w / 2f, h2 / 2f, t, h2);
            Seg(6, 0, 0, w, t);
        }
    }

    /// <summary>
    /// Half width of the street whose middle line passes nearest to p, testing every eighth sample,
    /// about 4 m apart. Block asks at the midpoint of each side; a side with no street along it
    /// gets the width of whichever street is closest.
    /// </summary>
    private float HalfWidthNear(Vector3 p)
    {
        float best = float.MaxValue, hw = 0f;
        foreach (var shape in m_layout.Streets)
        {
            for (int i = 0; i < shape.Middle.Length; i += 8)
            {
                float d = Vector3.DistanceSquared(shape.Middle[i], p);
                if (d < best)
                {
                    best = d;
                    hw = shape.HalfWidth;
                }
            }
        }
        return hw;
    }

    /// <summary>
    /// Lays the block between grid lines i and i + 1 in x and j and j + 1 in z, pulling each side
    /// in by its street's half width. Grid lines at 0 and 100 with half widths of 7 and 3.5 leave a
    /// block from 7 to 96.5.
    /// </summary>
    private void Block(int i, int j)
    {
        float x0 = m_xs[i] + HalfWidthNear(new(m_xs[i], 0, (m_zs[j] + m_zs[j + 1]) / 2f));
        float x1 = m_xs[i + 1] - HalfWidthNear(new(m_xs[i + 1], 0, (m_zs[j] + m_zs[j + 1]) / 2f));
        float z0 = m_zs[j] + HalfWidthNear(new((m_xs[i] + m_xs[i + 1]) / 2f, 0, m_zs[j]));
        float z1 = m_zs[j + 1] - HalfWidthNear(new((m_xs[i] + m_xs[i + 1]) / 2f, 0, m_zs[j + 1]));
        // The corner order, starting at the lowest x and z and going along x first, is the one
        // RoundedRect and StreetTrees expect of the radii.
        var corners = new[] { (m_xs[i], m_zs[j]), (m_xs[i + 1], m_zs[j]), (m_xs[i + 1], m_zs[j + 1]), (m_xs[i], m_zs[j + 1]) };
        var radii = new float[4];
        for (int k = 0; k < 4; k++)
        {
            // Exact comparison works here because the grid values were taken from the same nodes.
            // A grid corner may have no node.
            var node = m_layout.Plan.Nodes.FirstOrDefault(n => n.X == corners[k].Item1 && n.Z == corners[k].Item2);
            // At a bend the kerb follows the road's inner edge: a 20 m middle-line radius gives
            // 16.5 m, which fits a street with one lane each way and no parking. Other corners get
            // 4 m.
            radii[k] = node is { Kind: NodeKind.Bend } ? node.Radius - CityLayout.LaneWidth : 4f;
        }
        var outline = RoundedRect(x0, z0, x1, z1, radii);
        var centre = new Vector3((x0 + x1) / 2f, 0f, (z0 + z1) / 2f);
        var tile = Static(centre);
        var batch = tile.Both;
        batch.Polygon(outline, KerbHeight, Sidewalk);
        tile.Detail.Sides(outline, RoadY, KerbHeight, Kerb);
        // The raised block is solid as two crossed boxes; the rounded corners are left out.
        float rMax = radii.Max();
        // The largest radius trims both boxes, so a single wide bend shortens them at all four
        // corners.
        Solids.Add((centre, new Vector3(x1 - x0, KerbHeight, z1 - z0 - 2f * rMax), 0f));
        Solids.Add((centre, new Vector3(x1 - x0 - 2f * rMax, KerbHeight, z1 - z0), 0f));
        float w = CityLayout.SidewalkWidth;
        // The lot's corners share their centres with the outer ones, so the radii shrink by the
        // sidewalk's width: 16.5 becomes 13 and 4 becomes 0.5, which is also the least allowed.
        var innerRadii = radii.Select(r => MathF.Max(0.5f, r - w)).ToArray();
        var lot = RoundedRect(x0 + w, z0 + w, x1 - w, z1 - w, innerRadii);
        // The plan names the park as "i,j" without a space, such as "1,2"; any other spelling
        // matches no block.
        bool park = m_layout.Plan.Features.ParkBlock == $"{i},{j}";
        // One centimetre above the sidewalk polygon, which also covers this area.
        batch.Polygon(lot, KerbHeight + 0.01f, park ? Grass : new Color(0.5f, 0.55f, 0.42f));
        if (park) Park(batch, x0 + w, z0 + w, x1 - w, z1 - w);
        else Buildings(batch, lot, x0 + w, z0 + w, x1 - w, z1 - w, i, j);
        StreetTrees(batch, outline, x0, z0, x1, z1, radii);
    }

    /// <summary>
    /// Walks the four corner arcs in order of rising angle; the straight sides are simply the gaps
    /// between one arc's last point and the next one's first. The outline is convex as long as
    /// neighbouring radii fit within their side, and Inside relies on that.
    /// </summary>
    private static List<Vector3> RoundedRect(float x0, float z0, float x1, float z1, float[] radii)
    {
        var points = new List<Vector3>();
        (float cx, float cz, float start)[] arcs =
        [
            (x0 + radii[0], z0 + radii[0], 180f),
            (x1 - radii[1], z0 + radii[1], 270f),
            (x1 - radii[2], z1 - radii[2], 0f),
            (x0 + radii[3], z1 - radii[3], 90f),
        ];
        for (int k = 0; k < 4; k++)
        {
            // Wide arcs get more steps, so that a bend's kerb looks round.
            int steps = radii[k] > 8f ? 12 : 4;
            for (int s = 0; s <= steps; s++)
            {
                float a = (arcs[k].start + 90f * s / steps) * Maths.Deg2Rad;
                points.Add(new Vector3(arcs[k].cx + MathF.Cos(a) * radii[k], 0f, arcs[k].cz + MathF.Sin(a) * radii[k]));
            }
        }
        return points;
    }

    /// <summary>
    /// True when p lies on the same side of every edge, whichever way the outline winds. It works
    /// on x and z alone and holds only for convex outlines.
    /// </summary>
    private static bool Inside(List<Vector3> convex, Vector3 p)
    {
        float sign = 0f;
        for (int k = 0; k < convex.Count; k++)
        {
            var a = convex[k];
            var b = convex[(k + 1) % convex.Count];
            float cross = (b.X - a.X) * (p.Z - a.Z) - (b.Z - a.Z) * (p.X - a.X);
            // A point in line with an edge, or an edge of no length, decides nothing and is left
            // to the other edges.
            if (MathF.Abs(cross) < 1e-6f) continue;
            if (sign == 0f) sign = MathF.Sign(cross);
            else if (MathF.Sign(cross) != sign) return false;
        }
        return true;
    }

    private void Buildings(MeshBatch batch, List<Vector3> lot, float x0, float z0, float x1, float z1, int bi, int bj)
    {
        const float depth = 15f;
        float tall = bi == 1 || bj == 1 ? 1.6f : 1f; // taller along the avenues
        // Sets buildings side by side from start along one edge of the lot, with the first half
        // metre and the last kept free. The vectors along and inward must be level unit vectors at
        // right angles.
        void Row(Vector3 start, Vector3 along, Vector3 inward, float length)
        {
            float s = 0.5f;
            while (s < length - 8f)
            {
                // Between 10 and 22 m, cut to the room that is left: at s = 30 on a 40 m row the
                // limit is 9.5 m.
                float width = MathF.Min(10f + (float)m_random.NextDouble() * 12f, length - s - 0.5f);
                if (width < 7f) break;
                float d = depth - (float)m_random.NextDouble() * 4f;
                // The middle of the footprint. Its front stays half a metre inside the lot
                // whatever the depth, which varies from 11 to 15 m.
                var bottom = start + along * (s + width / 2f) + inward * (0.5f + d / 2f);
                // The building's own x runs along the street front and its z into the block.
                var yaw = MathF.Atan2(inward.X, inward.Z) * Maths.Rad2Deg;
                var footprint = new[] { bottom + along * width / 2f + inward * d / 2f, bottom - along * width / 2f - inward * d / 2f,
                    bottom + along * width / 2f - inward * d / 2f, bottom - along * width / 2f + inward * d / 2f };
                // The lot is convex, so four corners inside mean that the whole building is. One
                // that would cut a rounded corner is left out, but the row still moves on by its
                // width and leaves a gap.
                if (footprint.All(p => Inside(lot, p)))
                {
                    float height = (6f + (float)m_random.NextDouble() * 14f) * tall;
                    Building(batch, bottom with { Y = KerbHeight }, width, d, height, yaw);
                }
                s += width + 1f + (float)m_random.NextDouble() * 3f;
            }
        }
        // The first two rows take the full x sides. The other two start 16 m in from the corners,
        // past the deepest building, and lose 32 m of length, so an 80 m deep lot leaves them 48
        // m. At 40.5 m deep or less they stay empty.
        Row(new(x0, 0, z0), Vector3.UnitX, Vector3.UnitZ, x1 - x0);
        Row(new(x1, 0, z1), -Vector3.UnitX, -Vector3.UnitZ, x1 - x0);
        Row(new(x0, 0, z1 - depth - 1f), -Vector3.UnitZ, Vector3.UnitX, z1 - z0 - 2f * depth - 2f);
        Row(new(x1, 0, z0 + depth + 1f), Vector3.UnitZ, -Vector3.UnitX, z1 - z0 - 2f * depth - 2f);
        // A few trees in the courtyard.
        for (int k = 0; k < 6; k++)
        {
            // Kept 19 m inside the lot's edges, while buildings reach at most 15.5 m in. In a lot
            // 80 m wide the trees fall within the middle 42 m.
            var p = new Vector3(x0 + depth + 4f + (float)m_random.NextDouble() * (x1 - x0 - 2f * depth - 8f), KerbHeight,
                z0 + depth + 4f + (float)m_random.NextDouble() * (z1 - z0 - 2f * depth - 8f));
            Tree(batch, p, 0.8f + (float)m_random.NextDouble() * 0.5f);
        }
    }

    private void Building(MeshBatch batch, Vector3 bottom, float width, float depth, float height, float yaw)
    {
        var wall = Walls[m_random.Next(Walls.Length)];
        var roof = wall * 0.7f;
        // Set back to one so that darkening the wall colour can't leave the roof see-through.
        roof.A = 1f;
        // Local axes: x along the street front, z into the block.
        var size = new Vector3(width, height, depth);
        batch.Box(bottom, size, yaw, wall, roof);
        Solids.Add((bottom, size, yaw));
        // A small box on the roof, drawn but not added to Solids.
        batch.Box(bottom + new Vector3(0, height, 0), new Vector3(width * 0.3f, 1.2f, depth * 0.3f), yaw, roof);
        var rot = Rotations.AxisAngle(Vector3.UnitY, yaw);
        var ax = Vector3.Transform(Vector3.UnitX, rot);
        var az = Vector3.Transform(Vector3.UnitZ, rot);
        // Panes are sorted by the building's own position, while its walls go into the block's
        // batch, so the two can belong to different quarters.
        var windows = m_windows[Tile(bottom)];
        (Vector3 normal, Vector3 across, float span, float offset)[] faces =
        [
            (-az, ax, width, depth / 2f), (az, -ax, width, depth / 2f), (ax, az, depth, width / 2f), (-ax, -az, depth, width / 2f),
        ];
        // A floor takes 3.2 m and 1.5 m is held back: a 6 m building has one row of windows and a
        // 32 m one has nine. The top row's middle then stays at least 2.8 m below the roof.
        int floors = Math.Max(1, (int)((height - 1.5f) / 3.2f));
        foreach (var (normal, across, span, offset) in faces)
        {
            // Whole windows at least 3.6 m apart, spread evenly: a 20 m front gets five at a pitch
            // of 4 m.
            int columns = Math.Max(1, (int)(span / 3.6f));
            float pitch = span / columns;
            for (int f = 0; f < floors; f++)
            {
                for (int c = 0; c < columns; c++)
                {
                    // Three centimetres out from the wall, so that the pane isn't lost in it.
                    var centre = bottom + normal * (offset + 0.03f) + across * (-span / 2f + pitch * (c + 0.5f)) + new Vector3(0, 1.9f + f * 3.2f, 0);
                    // Decided with the layout's stream, one draw for each pane, so a change to
                    // floors or columns moves everything built later.
                    bool lit = m_random.NextDouble() < 0.55;
                    CityWindows.Pane(windows, centre, normal, 1.4f, 1.6f, CityWindows.Pick(m_windowLooks, lit));
                }
            }
        }
    }

    private void Park(MeshBatch batch, float x0, float z0, float x1, float z1)
    {
        var c = new Vector3((x0 + x1) / 2f, 0, (z0 + z1) / 2f);
        // Two crossing paths, one centimetre above the grass.
        batch.Strip([new(x0, 0, c.Z), new(x1, 0, c.Z)], 2.5f, KerbHeight + 0.02f, Sidewalk);
        batch.Strip([new(c.X, 0, z0), new(c.X, 0, z1)], 2.5f, KerbHeight + 0.02f, Sidewalk);
        for (float x = x0 + 6f; x < x1 - 4f; x += 11f)
        {
            for (float z = z0 + 6f; z < z1 - 4f; z += 11f)
            {
                // A grid 11 m apart, each tree moved by up to 2 m either way. Both draws are made
                // before the path test, but the size is drawn only for trees that are planted.
                var p = new Vector3(x + (float)m_random.NextDouble() * 4f - 2f, KerbHeight, z + (float)m_random.NextDouble() * 4f - 2f);
                // Keeps trunks 3 m from the middle of either path, which is 1.25 m wide to each
                // side.
                if (MathF.Abs(p.X - c.X) < 3f || MathF.Abs(p.Z - c.Z) < 3f) continue;
                Tree(batch, p, 0.9f + (float)m_random.NextDouble() * 0.6f);
            }
        }
    }

    private void StreetTrees(MeshBatch batch, List<Vector3> outline, float x0, float z0, float x1, float z1, float[] radii)
    {
        // A row of trees along the middle of each sidewalk, clear of the corners.
        float w = CityLayout.SidewalkWidth / 2f;
        (Vector3 a, Vector3 b)[] sides =
        [
            (new(x0 + radii[0] + 6, 0, z0 + w), new(x1 - radii[1] - 6, 0, z0 + w)),
            (new(x1 - w, 0, z0 + radii[1] + 6), new(x1 - w, 0, z1 - radii[2] - 6)),
            (new(x1 - radii[2] - 6, 0, z1 - w), new(x0 + radii[3] + 6, 0, z1 - w)),
            (new(x0 + w, 0, z1 - radii[3] - 6), new(x0 + w, 0, z0 + radii[0] + 6)),
        ];
        foreach (var (a, b) in sides)
        {
            float length = Vector3.Distance(a, b);
            // The first tree stands 8 m along and the rest follow every 24 m: a 60 m line gets
            // trees at 8, 32 and 56.
            for (float s = 8f; s < length; s += 24f)
            {
                var p = Vector3.Lerp(a, b, s / length) with { Y = KerbHeight };
                if (Inside(outline, p)) Tree(batch, p, 0.7f);
            }
        }
    }

    /// <summary>
    /// Only records the solid box; the caller draws the post itself.
    /// </summary>
    private void Pole(Vector3 foot, float height) => Solids.Add((foot with { Y = KerbHeight }, new Vector3(0.2f, height, 0.2f), 0f));

    private void Tree(MeshBatch batch, Vector3 foot, float scale)
    {
        // Just the trunk is solid; the crown can be passed through.
        Solids.Add((foot, new Vector3(0.35f * scale, 2.2f * scale, 0.35f * scale), 0f));
        batch.Prism(foot, 0.18f * scale, 0.14f * scale, 2.2f * scale, 5, Trunk);
        // The remainder keeps red between 0.2 and 0.3 and ties it to the size without another
        // draw: a scale of 0.8 gives 0.28 and 1.3 gives 0.23.
        var green = new Color(0.2f + 0.1f * scale % 0.1f, 0.45f, 0.2f);
        // Two cones that overlap: at scale 1 they span 1.6 to 4.8 m and 3.2 to 5.8 m, and the 2.2
        // m trunk ends inside the lower one.
        batch.Prism(foot + new Vector3(0, 1.6f * scale, 0), 1.8f * scale, 0f, 3.2f * scale, 7, green);
        batch.Prism(foot + new Vector3(0, 3.2f * scale, 0), 1.3f * scale, 0f, 2.6f * scale, 7, green * 1.15f);
    }

    private void StreetLamps(StreetShape shape)
    {
        int n = 0;
        // Lamps come about every 25 m, starting 15 m from the stop line and changing sides each
        // time, right side first. A street of 200 samples gets them at 30, 80 and 130.
        for (int i = 30; i < shape.Middle.Length - 30; i += 50)
        {
            float side = n++ % 2 == 0 ? 1f : -1f;
            var p = shape.Middle[i];
            var r = RightOf(shape.Directions[i]) * side;
            var foot = p + r * (shape.HalfWidth + 0.7f);
            var tile = Static(foot);
            tile.Both.Prism(foot with { Y = KerbHeight }, 0.1f, 0.07f, 6.4f, 6, Metal);
            Pole(foot, 6.4f);
            // Over the road, 1.1 m in from its edge. The post stands 0.7 m outside it, so the arm
            // bridges 1.8 m.
            var head = p + r * (shape.HalfWidth - 1.1f) + new Vector3(0, 6.4f, 0);
            var armMid = (foot + head) / 2f;
            float yaw = MathF.Atan2(r.X, r.Z) * Maths.Rad2Deg;
            tile.Both.Box(armMid with { Y = 6.35f }, new Vector3(0.12f, 0.1f, 1.9f), yaw, Metal);
            tile.Both.Box(head with { Y = 6.2f }, new Vector3(0.5f, 0.18f, 0.8f), yaw, Metal);
            // Seen from the street below: the head's underside, and by night its lamp, turned with the arm.
            tile.Both.Underside(head with { Y = 6.2f }, new Vector2(0.5f, 0.8f), yaw, Metal);
            // One centimetre under the head's underside, so that the lit face is the one seen at
            // night.
            var lamp = head with { Y = 6.19f };
            StreetLampHeads.Add(lamp);
            // Into the night batch, which Emit leaves switched off.
            m_night[Tile(foot)].Underside(lamp, new Vector2(0.44f, 0.7f), yaw, new Color(1f, 0.9f, 0.7f));
        }
    }

    private void SignalPoles(CityJunction junction)
    {
        var centre = CityLayout.Position(junction.Node);
        float reach = m_layout.JunctionReach[junction.Node.Id];
        // With two groups, arms running along x belong to group 0 and those along z to group 1.
        // With any other number of groups every arm goes to group 0. SignalHeads uses this number
        // as its index into SignalGroups, so both must mean the same approaches.
        bool twoGroups = junction.SignalGroups.Length == 2;
        foreach (var arm in junction.Arms)
        {
            var d = arm.Direction;
            var tin = -d;
            int group = twoGroups && MathF.Abs(d.X) <= MathF.Abs(d.Z) ? 1 : 0;
            // Half a metre inside the reach, on the incoming driver's right.
            var foot = centre + d * (reach - 0.5f) + RightOf(tin) * (arm.Shape.HalfWidth + 0.8f);
            var tile = Static(foot);
            tile.Both.Prism(foot with { Y = KerbHeight }, 0.09f, 0.09f, 4.3f, 6, Metal);
            Pole(foot, 4.3f);
            var yaw = MathF.Atan2(d.X, d.Z) * Maths.Rad2Deg;
            var head = foot + d * 0.05f + new Vector3(0, 3.1f, 0);
            tile.Both.Box(head, new Vector3(0.42f, 1.25f, 0.3f), yaw, new Color(0.12f, 0.13f, 0.12f));
            (SignalState state, float y)[] lamps = [(SignalState.Red, 0.98f), (SignalState.Amber, 0.62f), (SignalState.Green, 0.26f)];
            foreach (var (state, y) in lamps)
            {
                // The head is 0.3 m deep, so 0.16 m puts the dark lens a centimetre in front of
                // its face. The lit disc goes a centimetre further out and covers the lens when
                // shown.
                var lens = head + d * 0.16f + new Vector3(0, y, 0);
                Disc(tile.Detail, lens, d, 0.13f, 8, new Color(0.05f, 0.05f, 0.05f), 0f);
                if (!m_lamps.TryGetValue((junction.Index, group, state), out var lit)) m_lamps[(junction.Index, group, state)] = lit = new MeshBatch();
                // White, since LampRenderer's material brings the colour.
                Disc(lit, lens + d * 0.01f, d, 0.12f, 8, Color.White, 0f);
                if (!m_lenses.TryGetValue((junction.Index, group, state), out var spots)) m_lenses[(junction.Index, group, state)] = spots = new List<Vector3>();
                spots.Add(lens + d * 0.05f);
            }
        }
    }

    private void Station()
    {
        var f = m_layout.Plan.Features;
        var c = new Vector3(f.StationX, 0, f.StationZ);
        // Holds its default value until this step of Build has run, so read StationCentre only
        // afterwards.
        StationCentre = c;
        var batch = Static(c).Both;
        float hx = f.StationWidth / 2f, hz = f.StationDepth / 2f;
        batch.Flat(c + new Vector3(-hx, 0, -hz), c + new Vector3(-hx, 0, hz), c + new Vector3(hx, 0, hz), c + new Vector3(hx, 0, -hz), 0.01f, Asphalt * 1.1f);
        // Canopy on four pillars over two pump islands.
        var roofColour = new Color(0.92f, 0.92f, 0.92f);
        foreach (var (x, z) in new[] { (-6f, -9f), (6f, -9f), (-6f, 9f), (6f, 9f) })
        {
            batch.Box(c + new Vector3(x, 0, z), new Vector3(0.5f, 5f, 0.5f), 0f, roofColour);
            Solids.Add((c + new Vector3(x, 0, z), new Vector3(0.5f, 5f, 0.5f), 0f));
        }
        batch.Box(c + new Vector3(0, 5f, 0), new Vector3(14f, 0.8f, 22f), 0f, FuelPumpModel.Brand, roofColour);
        // Its underside, which a car under it looks up at.
        batch.Underside(c + new Vector3(0, 5f, 0), new Vector2(14f, 22f), 0f, new Color(0.85f, 0.85f, 0.85f));
        foreach (float z in new[] { -4f, 4f })
        {
            batch.Box(c + new Vector3(0, 0, z), new Vector3(1.2f, 0.2f, 5f), 0f, Kerb);
            // The solid box is 1.8 m high against the drawn island's 0.2 m, so it stands for the
            // pumps on top as well.
            Solids.Add((c + new Vector3(0, 0, z), new Vector3(1.2f, 1.8f, 5f), 0f));
            FuelPumpModel.Add(batch, Static(c).Detail, c + new Vector3(0, 0.2f, z - 1.2f));
            FuelPumpModel.Add(batch, Static(c).Detail, c + new Vector3(0, 0.2f, z + 1.2f));
        }
        // The shop's middle is 5 m in from the forecourt's low-x edge, and its front faces +X
        // towards the pumps.
        var shop = c + new Vector3(-hx + 5f, 0, 0);
        batch.Box(shop, new Vector3(8f, 3.6f, 12f), 0f, new Color(0.95f, 0.95f, 0.92f), FuelPumpModel.Brand);
        Solids.Add((shop, new Vector3(8f, 3.6f, 12f), 0f));
        // The shop front: four tall panes, its bright shelves lit at night.
        var windows = m_windows[Tile(c)];
        // Pane middles at -4.5, -1.5, 1.5 and 4.5 along the 12 m front. Their looks are fixed, so
        // no random number is drawn.
        for (int k = 0; k < 4; k++)
            CityWindows.Pane(windows, shop + new Vector3(4.03f, 1.7f, -4.5f + 3f * k), Vector3.UnitX, 2.6f, 2.2f, k % 2 == 0 ? 3 : 0);
        // Under the canopy: a row of lamps, and the light they throw on the forecourt.
        var night = m_night[Tile(c)];
        foreach (float x in new[] { -3.5f, 3.5f })
        {
            // Five lamps in each of the two rows, two centimetres below the canopy's underside.
            for (float z = -8f; z <= 8f; z += 4f)
            {
                night.Underside(c + new Vector3(x, 4.98f, z), new Vector2(1f, 1.8f), 0f, new Color(1f, 1f, 0.95f));
            }
            // The colour fades to nothing at the rim and the batch is drawn with the additive
            // material, so the pool of light has no hard edge.
            m_glow[Tile(c)].Glow(c + new Vector3(x, 0f, 0f), 11f, 0.06f, new Color(0.55f, 0.55f, 0.5f), new Color(0f, 0f, 0f, 0f));
        }
    }

    /// <summary>
    /// Makes the objects for all four quarters. Static meshes and windows are on from the start,
    /// while lamp heads and their light start off and are listed in NightRenderers for other code
    /// to switch.
    /// </summary>
    private void Emit(GameEngine engine)
    {
        var root = m_tilesRoot = new GameObject(engine, "CityTiles");
        var nightRoot = new GameObject(engine, "NightLights");
        var lit = Material;
        var glowing = new Material("Lit", new Color(1f, 0.88f, 0.6f)) { Name = "CityNightLit" };
        glowing.SetColor(Material.EmissionProperty, new Color(1f, 0.85f, 0.55f));
        var pools = new Material("Additive", Color.White) { Name = "LampLight" };
        var windowsRoot = new GameObject(engine, "Windows");
        var windowLooks = windowsRoot.AddComponent<DayNightTexturesChange>();
        // The component is given the same material that all the window renderers use, so one
        // change of picture reaches every pane.
        windowLooks.Material = WindowsMaterial;
        windowLooks.DayTexturesName = CityWindows.DayTexture;
        windowLooks.NightTexturesName = CityWindows.NightTexture;
        for (int t = 0; t < TileCount; t++)
        {
            m_static[t].Emit(engine, root, $"Tile_{t}", lit);
            Add(engine, windowsRoot, $"Windows_{t}", m_windows[t], WindowsMaterial, true);
            NightRenderers.Add(Add(engine, nightRoot, $"Lamps_{t}", m_night[t], glowing, false));
            NightRenderers.Add(Add(engine, nightRoot, $"LampLight_{t}", m_glow[t], pools, false));
        }
    }

    /// <summary>A renderer of a batch under <paramref name="parent"/>; shown (and casting shadows) when <paramref name="on"/>.</summary>
    internal static MeshRenderer Add(GameEngine engine, GameObject parent, string name, MeshBatch batch, Material material, bool on) =>
        Add(engine, parent, batch.ToMesh(name), material, on);

    /// <summary>A renderer of a mesh under <paramref name="parent"/>, named after the mesh; shown (and casting shadows) when <paramref name="on"/>.</summary>
    internal static MeshRenderer Add(GameEngine engine, GameObject parent, Mesh mesh, Material material, bool on)
    {
        var go = new GameObject(engine, mesh.Name);
        go.Transform.SetParent(parent.Transform);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        // One flag sets both, so night renderers made with it off still cast no shadow when they
        // are merely enabled later.
        renderer.CastShadows = on;
        renderer.Enabled = on;
        return renderer;
    }
}
