using System.Numerics;
using System.Reflection;
using Lanecraft.Content.Cars;
using Lanecraft.Content.Rules;
using Lanecraft.Engine;
using Lanecraft.Game.Rules;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Traffic;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Tests.Rules;

/// <summary>
/// A career lesson in miniature: a crossroad where a northbound lane (with a southbound one beside it) turns
/// right, goes straight or turns left, the rule monitor, and the player's car, moved by hand so each check sees
/// exactly the place, heading and speed a test wants.
/// </summary>
public abstract class RulesTest : GameTest
{
    public const int Main = 0, East = 1, North = 2, West = 3, Back = 4;
    public const int RightTurn = 0, Straight = 1, LeftTurn = 2;
    public const float MainLimit = 50f;

    protected RulesTest()
    {
        GameConfig.FreePlay = false;
        CarCatalogue.Register(Engine);
        Engine.Time.FixedDeltaTime = 0.02f;
        Host.FrameTime = 0.02f;
    }

    protected RoadNetwork Network { get; private set; } = null!;

    protected TrafficRulesController Monitor { get; private set; } = null!;

    protected VehicleController Car { get; set; } = null!;

    /// <summary>The crossroad's light, when the network was built with one.</summary>
    protected TrafficLight? Light { get; private set; }

    /// <summary>Builds the network (a stop line at the right turn when asked), the monitor, and a car at the start of the main lane.</summary>
    protected void Build(bool stopLine = false, bool light = false, bool judged = false, bool plugin = false)
    {
        var b = new RoadNetworkBuilder();
        b.AddLane(Line(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 40f)), MainLimit, "Main");
        b.AddLane(Line(new Vector3(7f, 0f, 47f), new Vector3(47f, 0f, 47f)), 30f, "East");
        b.AddLane(Line(new Vector3(0f, 0f, 54f), new Vector3(0f, 0f, 94f)), 70f, "North");
        b.AddLane(Line(new Vector3(-7f, 0f, 47f), new Vector3(-47f, 0f, 47f)), 40f, "West");
        b.AddLane(Line(new Vector3(4f, 0f, 40f), new Vector3(4f, 0f, 0f)), 60f, "Back");
        int j = b.AddJunction(new Vector3(0f, 0f, 47f), JunctionKind.Signals);
        var right = b.AddConnector(Main, East, j, Arc(new Vector3(7f, 0f, 40f), 180f, 90f), stopLine, TurnDirection.Right);
        var straight = b.AddConnector(Main, North, j, Line(new Vector3(0f, 0f, 42f), new Vector3(0f, 0f, 52f)), false, TurnDirection.Straight);
        var left = b.AddConnector(Main, West, j, Arc(new Vector3(-7f, 0f, 40f), 0f, 90f), false, TurnDirection.Left);
        var network = new GameObject(Engine, "RoadNetwork");
        Network = network.AddComponent<RoadNetwork>();
        Network.SetData(b.Build());
        if (light)
        {
            Light = network.AddComponent<TrafficLight>();
            Light.GreenTime = 1000f;
            m_lightGroups = [[right, straight, left], []];
            SetLight(SignalState.Green);
        }
        Monitor = new GameObject(Engine, "TrafficRulesController").AddComponent<TrafficRulesController>();
        if (judged) Judge();
        Car = SpawnCar(new Vector3(0f, 0f, 2f), 0f, plugin: plugin);
    }

    protected ViolationRulesPenalties Penalties { get; private set; } = null!;

    protected UIPopupController PopupController { get; private set; } = null!;

    /// <summary>Every popup shown: its type and its full text.</summary>
    protected List<(PopUpType Type, string Text)> Popups { get; } = new();

    /// <summary>Every judgement the judge announced.</summary>
    protected List<Judgement> Judgements { get; } = new();

    /// <summary>The camera the popups float in front of, the popup controller and the judge.</summary>
    protected void Judge()
    {
        RulesContent.Register(Engine);
        var camera = new GameObject(Engine, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 3f, -6f);
        PopupController = new GameObject(Engine, "UIPopupController").AddComponent<UIPopupController>();
        PopupController.PopupTemplate = Engine.Resources.Load<Template>(RulesContent.PopupTemplateName);
        PopupController.OnPopupShown += (type, text) => Popups.Add((type, text));
        Penalties = new GameObject(Engine, "ViolationRulesPenalties").AddComponent<ViolationRulesPenalties>();
        Penalties.Judged += Judgements.Add;
    }

    /// <summary>Raises one of the monitor's events as the monitor itself would.</summary>
    protected void Raise(string monitorEvent)
    {
        var field = typeof(TrafficRulesController).GetField(monitorEvent, BindingFlags.Instance | BindingFlags.NonPublic)!;
        ((Action?)field.GetValue(Monitor))?.Invoke();
    }

    /// <summary>Keeps the car at a place, heading and speed for a while, frame by frame.</summary>
    protected void Hold(Vector3 at, float heading, float kmh, double seconds)
    {
        var rotation = Rotations.Euler(0f, heading, 0f);
        double end = Engine.Time.UnscaledTime + seconds;
        while (Engine.Time.UnscaledTime < end)
        {
            Car.Rigid.Teleport(at, rotation);
            Car.Rigid.Velocity = Vector3.Transform(Vector3.UnitZ, rotation) * (kmh / 3.6f);
            Host.RunFrames(1);
        }
    }

    private LaneConnector[][] m_lightGroups = [];

    /// <summary>Shows green, amber or red to the main lane's connectors (the other group takes the rest of the cycle).</summary>
    protected void SetLight(SignalState state)
    {
        var light = Light!;
        light.Offset = state switch
        {
            SignalState.Green => 1f,
            SignalState.Amber => light.GreenTime + 1f,
            _ => light.GreenTime + light.AmberTime + light.AllRedTime + 1f,
        };
        light.Setup(m_lightGroups);
    }

    protected VehicleController SpawnCar(Vector3 at, float heading, bool ai = false, bool plugin = false)
    {
        var entry = CarCatalogue.Find(CarCatalogue.DefaultVehicle)!;
        var template = Engine.Resources.Load<Template>(entry.TemplateName)!;
        var go = Engine.Instantiate(template, at, Rotations.Euler(0f, heading, 0f));
        if (plugin && go.GetComponent<CarGamePlugin>() is null) go.AddComponent<CarGamePlugin>().VehicleName = entry.VehicleName;
        var car = go.GetComponent<VehicleController>()!;
        car.AIController = ai;
        car.Rigid.IsKinematic = true;
        car.Rigid.UseGravity = false;
        Host.RunFrames(1);
        return car;
    }

    /// <summary>Puts the car at a place, heading (degrees, 0 = north, 90 = east) and speed, and lets one physics step measure it.</summary>
    protected void Place(Vector3 at, float heading, float kmh = 0f)
    {
        var rotation = Rotations.Euler(0f, heading, 0f);
        Car.Rigid.Teleport(at, rotation);
        Car.Rigid.Velocity = Vector3.Transform(Vector3.UnitZ, rotation) * (kmh / 3.6f);
        Engine.Physics.Step(0f);
        Host.RunFrames(1);
        Car.Rigid.Teleport(at, rotation);
    }

    /// <summary>Places the car and runs one rule check there.</summary>
    protected void CheckAt(Vector3 at, float heading, float kmh = 0f)
    {
        Place(at, heading, kmh);
        Monitor.Step();
    }

    /// <summary>Drives the car along points at a speed, one rule check at each point and about every two and a half metres between them.</summary>
    protected void DriveThrough(IReadOnlyList<Vector3> points, float kmh, IndicatorsOn indicator = IndicatorsOn.Off)
    {
        Car.IndicatorsOn = indicator;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var d = b - a;
            float heading = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            int steps = Math.Max(1, (int)MathF.Ceiling(d.Length() / 2.5f));
            for (int s = 0; s < steps; s++) CheckAt(Vector3.Lerp(a, b, (float)s / steps), heading, kmh);
            if (i + 2 == points.Count) CheckAt(b, heading, kmh);
        }
    }

    protected LanePoint[] PointsOf(int lane, int connector = -1) =>
        connector < 0 ? Network.Lanes[lane].Points : Network.Lanes[lane].Connectors[connector].Points;

    /// <summary>The positions of the main lane, the connector and the lane it leads to, end to end.</summary>
    protected List<Vector3> Path(int connector)
    {
        var path = new List<Vector3>();
        foreach (var p in PointsOf(Main)) path.Add(p.Position);
        foreach (var p in PointsOf(Main, connector)) path.Add(p.Position);
        int target = Network.Lanes[Main].Connectors[connector].TargetLane;
        foreach (var p in PointsOf(target)) path.Add(p.Position);
        return path;
    }

    /// <summary>Announces the car again, as a restart would with a fresh one.</summary>
    protected void Respawn()
    {
        var field = typeof(VehicleController).GetField("OnPlayerSpawned", BindingFlags.Static | BindingFlags.NonPublic)!;
        ((Action<VehicleController>?)field.GetValue(null))?.Invoke(Car);
    }

    /// <summary>Counts each event of the monitor.</summary>
    protected Dictionary<string, int> CountEvents()
    {
        var counts = new Dictionary<string, int>();
        void Add(string name) => counts[name] = counts.GetValueOrDefault(name) + 1;
        Monitor.OnLaneChanged += () => Add(nameof(Monitor.OnLaneChanged));
        Monitor.OnOpositeLaneStatusChanged += () => Add(nameof(Monitor.OnOpositeLaneStatusChanged));
        Monitor.OnSpeedLimitChanged += () => Add(nameof(Monitor.OnSpeedLimitChanged));
        Monitor.OnOverSpeedStatusChanged += () => Add(nameof(Monitor.OnOverSpeedStatusChanged));
        Monitor.OnRedLightCrossing += () => Add(nameof(Monitor.OnRedLightCrossing));
        Monitor.OnGreenLightCrossing += () => Add(nameof(Monitor.OnGreenLightCrossing));
        Monitor.ForceStopStopped += () => Add(nameof(Monitor.ForceStopStopped));
        Monitor.ForceStopNotStopped += () => Add(nameof(Monitor.ForceStopNotStopped));
        Monitor.OnCorrectIndicator += () => Add(nameof(Monitor.OnCorrectIndicator));
        Monitor.OnWrongIndicator += () => Add(nameof(Monitor.OnWrongIndicator));
        Monitor.OnNoIndicator += () => Add(nameof(Monitor.OnNoIndicator));
        return counts;
    }

    private static List<Vector3> Line(Vector3 from, Vector3 to)
    {
        int n = (int)MathF.Round(Vector3.Distance(from, to) / 2f);
        var points = new List<Vector3>();
        for (int i = 0; i <= n; i++) points.Add(Vector3.Lerp(from, to, (float)i / n));
        return points;
    }

    /// <summary>The inner points of a quarter circle of radius 7 about a centre, from one angle on by a sweep (degrees, about the vertical, 0 = +X).</summary>
    private static List<Vector3> Arc(Vector3 center, float start, float sweep)
    {
        var points = new List<Vector3>();
        for (int i = 1; i < 5; i++)
        {
            float a = (start + (start == 180f ? -1f : 1f) * sweep * i / 5f) * MathF.PI / 180f;
            points.Add(center + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 7f);
        }
        return points;
    }
}
