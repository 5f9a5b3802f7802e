/*
 * Keeps one tracked road point for the player's car and derives its rule events from where that
 * point lies. A spawn or a put-back searches the whole network for the nearest point. After that,
 * Step moves the point through its neighbours and then checks lane, speed, crossroad and stop line
 * in turn. LaneFound, ConnectorFound and PointFound address that point and must change together
 * with CurrentPoint. When the car is too far off, the checks pause and a routine repeats the full
 * search until a point is near again. Status and limit fields are written before their events, so
 * a listener can read the new value back.
 */
using System.Collections;
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Game.Session;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Traffic;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Rules;

/// <summary>
/// The rule monitor of a career lesson. Every fifth frame it moves its tracked point along the road network
/// after the player's car and raises rule events: on or off the road, oncoming lane, speed limit and over-speed,
/// red or green light and stop line on entering a crossroad, and the blinker on leaving it. It judges nothing.
/// </summary>
public sealed class TrafficRulesController : Component
{
    /// <summary>
    /// Both distances are compared with squared lengths: 100 means 10 units from the tracked point,
    /// and 1500 means about 38.7. Between the two the car counts as off the road but is still
    /// tracked.
    /// </summary>
    private const float OnRoadDistance = 100f;
    private const float TooFarDistance = 1500f;
    private const float StopSpeed = 10f;
    private const int StopLinePoints = 5;
    private const int StopLineEntryPoints = 3;
    private const float TurnAngle = 30f;

    private static TrafficRulesController? m_instance;
    private static readonly WaitForSeconds s_searchWait = new(2f);

    /// <summary>
    /// Made once in the constructor, so that OnEnable adds and OnDisable removes the same
    /// delegates.
    /// </summary>
    private readonly Action<VehicleController> m_onSpawned;
    private readonly Action<VehicleController> m_onPutBack;

    private float m_distanceToRoad;
    /// <summary>
    /// Starts true, so nothing is judged until a spawn has found a first point and PickUpAfresh
    /// clears it.
    /// </summary>
    private bool m_roadTooFar = true;
    /// <summary>
    /// Remembers a stop made near the end of a lane until the crossroad is entered, because by then
    /// the car is moving again.
    /// </summary>
    private bool m_stoppedBeforeForceStop;
    private LaneConnector? m_connectorEnter;
    /// <summary>
    /// The index of the point at which the car joined m_connectorEnter; -1 whenever that is null.
    /// </summary>
    private int m_connectorEnterPoint = -1;
    /// <summary>
    /// Taken on entry and judged on exit, when the turn that was driven is known.
    /// </summary>
    private IndicatorsOn m_blinkerOnCrossroadEnter = IndicatorsOn.Off;
    private RoadNetwork? m_manager;
    private LanePoint? m_newPoint;
    private VehicleController? m_player;

    public TrafficRulesController()
    {
        m_onSpawned = AttachToPlayer;
        m_onPutBack = HandlePutBack;
    }

    /// <summary>
    /// An address into the network: Lanes[LaneFound].Points[PointFound] when ConnectorFound is -1,
    /// otherwise Lanes[LaneFound].Connectors[ConnectorFound].Points[PointFound].
    /// </summary>
    public int LaneFound;
    public int ConnectorFound;
    public int PointFound;
    public LanePoint? CurrentPoint;
    public int PrevLane = -1;
    public bool OnRoad;
    public bool OppositeLane;
    public float SpeedLimit;
    public bool IsOverSpeed;

    public event Action? OnLaneChanged;
    public event Action? OnOpositeLaneStatusChanged;
    public event Action? OnSpeedLimitChanged;
    public event Action? OnOverSpeedStatusChanged;
    public event Action? OnRedLightCrossing;
    public event Action? OnGreenLightCrossing;
    public event Action? ForceStopStopped;
    public event Action? ForceStopNotStopped;
    public event Action? OnCorrectIndicator;
    public event Action? OnWrongIndicator;
    public event Action? OnNoIndicator;
    public event Action<VehicleController, Collision>? OnPlayerCollisionEnter;
    public event Action<VehicleController, Collision>? OnPlayerCollisionExit;
    public event Action<VehicleController, Collider>? OnPlayerTriggerEnter;
    public event Action<VehicleController, Collider>? OnPlayerTriggerExit;
    public event Action<VehicleController, Collider>? OnPlayerTriggerStay;

    /// <summary>The monitor of the loaded scenes, found and cached on first use.</summary>
    public static TrafficRulesController? Instance
    {
        get
        {
            // A destroyed monitor fails IsAlive and is looked up again. While none exists the
            // result is null and each access repeats the search, so callers keep the reference.
            if (!m_instance.IsAlive()) m_instance = GameEngine.Current?.FindObjectOfType<TrafficRulesController>();
            return m_instance;
        }
    }

    /// <summary>The car being watched; none before the first spawn or once it is destroyed.</summary>
    public VehicleController? Player => m_player.IsAlive() ? m_player : null;

    /// <summary>Tracking is suspended because the car is far from every road.</summary>
    public bool RoadTooFar => m_roadTooFar;

    /// <summary>The crossroad path the car entered last and is still in; none outside a crossroad.</summary>
    public LaneConnector? EnteredConnector => m_connectorEnter;

    /// <summary>The squared distance from the car to the tracked point at the last check.</summary>
    public float DistanceToRoad => m_distanceToRoad;

    protected override void OnCreate()
    {
        // Drops a monitor cached earlier, so that the next use of Instance searches again.
        m_instance = null;
        if (GameConfig.FreePlay) Engine.Destroy(this);
    }

    protected override void OnEnable()
    {
        VehicleController.OnPlayerSpawned += m_onSpawned;
        CarGamePlugin.OnCarPutBack += m_onPutBack;
    }

    protected override void OnDisable()
    {
        VehicleController.OnPlayerSpawned -= m_onSpawned;
        CarGamePlugin.OnCarPutBack -= m_onPutBack;
    }

    protected override void OnDestroy()
    {
        // Clears the cache only if it holds this monitor; another one may have been cached
        // already.
        if (m_instance == this) m_instance = null;
    }

    private void AttachToPlayer(VehicleController car)
    {
        // Cars driven by the AI raise the same spawn event and must not replace the watched car.
        if (car.AIController) return;
        m_player = car;
        // The check keeps a car that spawns again from getting a second collision component.
        if (car.GetComponent<PlayerCollisionController>() is null) car.GameObject.AddComponent<PlayerCollisionController>();
        // Kept across spawns. If no network is found, Step does nothing and the next spawn tries
        // again.
        m_manager ??= Engine.FindObjectOfType<RoadNetwork>();
        PickUpAfresh();
        // Cleared without events; the judge's routines read these flags again on waking and end by
        // themselves.
        OppositeLane = false;
        IsOverSpeed = false;
    }

    // R (or a stuck car) jumps it to another lane: the crossroad it was in is left without being driven out of,
    // so no blinker, stop line or lane change is judged for the jump.
    private void HandlePutBack(VehicleController car)
    {
        if (car != m_player || m_manager is null) return;
        PickUpAfresh();
        if (!OppositeLane) return;
        OppositeLane = false;
        OnOpositeLaneStatusChanged?.Invoke();
    }

    /// <summary>
    /// The search comes first, because PrevLane must take the newly found lane; with the old value
    /// the next check would report a lane change. Clearing m_roadTooFar also lets a waiting
    /// SearchRoad finish.
    /// </summary>
    private void PickUpAfresh()
    {
        GetNearestPointBruteSearch();
        m_connectorEnter = null;
        m_connectorEnterPoint = -1;
        PrevLane = LaneFound;
        m_roadTooFar = false;
        m_stoppedBeforeForceStop = false;
    }

    protected override void OnUpdate()
    {
        if (Time.FrameCount % 5 == 0) Step();
    }

    /// <summary>One check of every rule; the frame loop runs it on every fifth frame.</summary>
    internal void Step()
    {
        // CurrentPoint stays null until a search has found a point, and the checks below read it
        // without testing.
        if (!m_player.IsAlive() || m_manager is null || CurrentPoint is null) return;
        // Measures from the point of the previous check, before FindNearestPoint moves it. The
        // later checks rely on the OnRoad value set here.
        CheckDistanceToRoad();
        if (m_roadTooFar) return;
        FindNearestPoint();
        CheckLaneChange();
        CheckSpeed();
        CheckCrossroad();
        CheckForceStop();
    }

    private Vector3 CarPosition => m_player!.Transform.Position;

    /// <summary>
    /// Compares the car with every point of every lane and connector, which is too much work for
    /// each check, so it runs only on a spawn, a put-back or while the road is lost. On equal
    /// distances the first point found stays, so a lane's point wins over a point of its own
    /// connectors at the same place. A network without points leaves the tracked point as it was.
    /// </summary>
    private void GetNearestPointBruteSearch()
    {
        if (m_manager is null || m_player is null) return;
        var lanes = m_manager.Lanes;
        var car = CarPosition;
        float best = float.MaxValue;
        for (int l = 0; l < lanes.Length; l++)
        {
            var lane = lanes[l];
            var points = lane.Points;
            for (int i = 0; i < points.Length; i++)
            {
                float d = Vector3.DistanceSquared(points[i].Position, car);
                if (d < best)
                {
                    best = d;
                    Track(l, -1, i, points[i]);
                }
            }
            var connectors = lane.Connectors;
            for (int c = 0; c < connectors.Length; c++)
            {
                var cp = connectors[c].Points;
                for (int i = 0; i < cp.Length; i++)
                {
                    float d = Vector3.DistanceSquared(cp[i].Position, car);
                    if (d < best)
                    {
                        best = d;
                        Track(l, c, i, cp[i]);
                    }
                }
            }
        }
    }

    private void Track(int lane, int connector, int point, LanePoint at)
    {
        LaneFound = lane;
        ConnectorFound = connector;
        PointFound = point;
        CurrentPoint = at;
    }

    private void CheckDistanceToRoad()
    {
        float d = Vector3.DistanceSquared(CurrentPoint!.Position, CarPosition);
        m_distanceToRoad = d;
        if (d <= OnRoadDistance)
        {
            OnRoad = true;
            return;
        }
        OnRoad = false;
        // Entered once each time the road is lost, so one search routine starts per loss. The
        // events are raised even if a value was already clear, so listeners must read the state
        // rather than toggle on the event.
        if (d > TooFarDistance && !m_roadTooFar)
        {
            m_roadTooFar = true;
            OppositeLane = false;
            OnOpositeLaneStatusChanged?.Invoke();
            SpeedLimit = 0f;
            OnSpeedLimitChanged?.Invoke();
            IsOverSpeed = false;
            OnOverSpeedStatusChanged?.Invoke();
            StartRoutine(SearchRoad());
        }
        else if (d < TooFarDistance && m_roadTooFar)
        {
            m_roadTooFar = false;
        }
    }

    /// <summary>
    /// Runs the full search every two seconds while the road is lost. It only moves the tracked
    /// point; the next Step measures the distance to it and clears m_roadTooFar, which ends the
    /// loop.
    /// </summary>
    private IEnumerator SearchRoad()
    {
        while (m_roadTooFar)
        {
            yield return s_searchWait;
            // A check or a new spawn may have found the road during the wait, and a search now
            // would be wasted.
            if (!m_roadTooFar) yield break;
            if (m_player.IsAlive()) GetNearestPointBruteSearch();
        }
    }

    /// <summary>
    /// Looks only at the neighbours listed by the point it starts from, so the tracked point moves
    /// at most one link per check. With no nearer neighbour the point and its address stay
    /// unchanged.
    /// </summary>
    private void FindNearestPoint()
    {
        var car = CarPosition;
        float best = Vector3.DistanceSquared(CurrentPoint!.Position, car);
        m_newPoint = CurrentPoint;
        var nearby = CurrentPoint.Nearby;
        for (int i = 0; i < nearby.Length; i++)
        {
            var r = nearby[i];
            var point = m_manager!.GetPoint(r);
            float d = Vector3.DistanceSquared(point.Position, car);
            if (d < best)
            {
                m_newPoint = point;
                best = d;
                LaneFound = r.Lane;
                ConnectorFound = r.Connector;
                PointFound = r.Point;
            }
        }
        CurrentPoint = m_newPoint;
    }

    private void CheckLaneChange()
    {
        // A connector carries the index of the lane it belongs to, so a crossing is reported once
        // the car reaches a lane's own points. Driving from lane 4 over its connector to lane 7
        // raises one change, on lane 7.
        if (LaneFound == PrevLane || ConnectorFound != -1) return;
        OnLaneChanged?.Invoke();
        // PrevLane must be updated even off the road, or the same change would be raised again on
        // the next check.
        if (OnRoad) CheckOppositeLane();
        PrevLane = LaneFound;
    }

    /// <summary>
    /// Compares the car's heading with the lane's direction at the tracked point, once per lane
    /// change. With the lane at 0 degrees, a car at 60 is in its own direction and a car at 120 is
    /// oncoming.
    /// </summary>
    private void CheckOppositeLane()
    {
        var points = m_manager!.Lanes[LaneFound].Points;
        int n = points.Length;
        // One point alone gives no direction.
        if (n < 2 || ConnectorFound != -1 || PointFound > n - 1) return;
        int i = PointFound;
        // The last point has no next one, so its direction is taken from the point before it.
        var direction = i < n - 1 ? points[i + 1].Position - points[i].Position : points[i].Position - points[i - 1].Position;
        float laneYaw = Rotations.Yaw(Rotations.LookRotation(direction));
        float carYaw = Rotations.Yaw(m_player!.Transform.Rotation);
        bool opposite = MathF.Abs(Maths.DeltaAngle(laneYaw, carYaw)) > 90f;
        if (opposite == OppositeLane) return;
        OppositeLane = opposite;
        OnOpositeLaneStatusChanged?.Invoke();
    }

    private void CheckSpeed()
    {
        // Connectors are skipped, so the last lane's limit and over-speed status hold throughout a
        // crossroad.
        if (ConnectorFound != -1) return;
        float limit = m_manager!.Lanes[LaneFound].SpeedLimit;
        // The limit is updated before the comparison with the speed, so an over-speed listener
        // reads the limit that was broken. Driving at exactly the limit is not over it.
        if (MathF.Abs(SpeedLimit - limit) > 0.1f)
        {
            SpeedLimit = limit;
            OnSpeedLimitChanged?.Invoke();
        }
        bool over = m_player!.Speed > SpeedLimit;
        if (over == IsOverSpeed) return;
        IsOverSpeed = over;
        OnOverSpeedStatusChanged?.Invoke();
    }

    private void CheckCrossroad()
    {
        if (!OnRoad) return;
        // Only the first connector is recorded: if the tracked point slips to a neighbouring path
        // inside the crossroad, nothing is judged twice.
        if (ConnectorFound != -1 && m_connectorEnter is null)
        {
            // Must be set before CheckForceStopCrossroadEnter, which reads it.
            m_connectorEnterPoint = PointFound;
            m_connectorEnter = m_manager!.Lanes[LaneFound].Connectors[ConnectorFound];
            CheckTrafficLight(m_connectorEnter);
            CheckForceStopCrossroadEnter(m_connectorEnter);
            m_blinkerOnCrossroadEnter = m_player!.IndicatorsOn;
        }
        else if (ConnectorFound == -1 && m_connectorEnter is not null)
        {
            // Reads the entered connector and its point, so it must run before they are cleared.
            CheckBlinker();
            m_connectorEnter = null;
            m_connectorEnterPoint = -1;
        }
    }

    private void CheckTrafficLight(LaneConnector connector)
    {
        // A connector that is neither red nor has green time left raises nothing.
        if (connector.IsRed) OnRedLightCrossing?.Invoke();
        else if (connector.GreenTimeLeft > 0f) OnGreenLightCrossing?.Invoke();
    }

    private void CheckForceStopCrossroadEnter(LaneConnector connector)
    {
        // The stop is judged only when the path is joined at index 0 to 3. A car first seen at
        // index 4 or later gets neither event.
        if (connector.ForceStop && m_connectorEnterPoint <= StopLineEntryPoints)
        {
            if (m_stoppedBeforeForceStop) ForceStopStopped?.Invoke();
            else ForceStopNotStopped?.Invoke();
        }
        // Cleared for every connector, so one stop counts for one crossroad.
        m_stoppedBeforeForceStop = false;
    }

    private void CheckForceStop()
    {
        if (OppositeLane || m_stoppedBeforeForceStop || ConnectorFound != -1) return;
        var lane = m_manager!.Lanes[LaneFound];
        // The last five points count as the stop line: index 15 and up on a lane of 20, and the
        // whole lane if it has five or fewer. Slowing to 10 is enough, and the first connector
        // decides for the lane.
        if (lane.Connectors.Length > 0 && lane.Connectors[0].ForceStop && PointFound >= lane.Points.Length - StopLinePoints && m_player!.Speed <= StopSpeed)
            m_stoppedBeforeForceStop = true;
    }

    /// <summary>
    /// Compares the connector's direction where it was entered with that of the lane now reached.
    /// Near the start of both paths the neighbour is the next point, so both vectors point
    /// backwards, which leaves the signed turn unchanged. Turns of up to 30 degrees either way
    /// raise nothing, whatever the blinker shows.
    /// </summary>
    private void CheckBlinker()
    {
        var lanePoints = m_manager!.Lanes[LaneFound].Points;
        var connectorPoints = m_connectorEnter!.Points;
        // A path of one point, or the end of a path of two, has no neighbour to take a direction from.
        if (!TryNeighbour(PointFound, lanePoints.Length, out int laneNeighbour) || !TryNeighbour(m_connectorEnterPoint, connectorPoints.Length, out int connectorNeighbour)) return;
        var from = lanePoints[PointFound].Position - lanePoints[laneNeighbour].Position;
        var to = connectorPoints[m_connectorEnterPoint].Position - connectorPoints[connectorNeighbour].Position;
        float turn = TurnAngleBetween(from, to);
        IndicatorsOn expected;
        if (turn > TurnAngle) expected = IndicatorsOn.Right;
        else if (turn < -TurnAngle) expected = IndicatorsOn.Left;
        else return;
        // For a right turn, Right is correct, Left is wrong, and another value counts as no
        // indicator.
        if (m_blinkerOnCrossroadEnter == expected) OnCorrectIndicator?.Invoke();
        else if (m_blinkerOnCrossroadEnter is IndicatorsOn.Right or IndicatorsOn.Left) OnWrongIndicator?.Invoke();
        else OnNoIndicator?.Invoke();
    }

    /// <summary>
    /// An event can be raised only inside its own class, so these methods let other classes pass on
    /// the car's contacts.
    /// </summary>
    internal void RaiseCollisionEnter(VehicleController car, Collision collision) => OnPlayerCollisionEnter?.Invoke(car, collision);

    internal void RaiseCollisionExit(VehicleController car, Collision collision) => OnPlayerCollisionExit?.Invoke(car, collision);

    internal void RaiseTriggerEnter(VehicleController car, Collider other) => OnPlayerTriggerEnter?.Invoke(car, other);

    internal void RaiseTriggerStay(VehicleController car, Collider other) => OnPlayerTriggerStay?.Invoke(car, other);

    internal void RaiseTriggerExit(VehicleController car, Collider other) => OnPlayerTriggerExit?.Invoke(car, other);

    /// <summary>
    /// Picks the next point in the first half of a path and the previous one beyond it: with ten
    /// points, 5 gives 6 and 6 gives 5. False means that either index is out of range.
    /// </summary>
    private static bool TryNeighbour(int i, int n, out int neighbour)
    {
        neighbour = i <= n / 2 ? i + 1 : i - 1;
        return i >= 0 && i < n && neighbour >= 0 && neighbour < n;
    }

    /// <summary>The signed turn from the connector's direction to the lane's: positive is a turn to the right.</summary>
    internal static float TurnAngleBetween(Vector3 from, Vector3 to)
    {
        float angle = Vectors.Angle(from, to);
        // The cross product is the direction to the right of the connector, and the dot product's
        // sign tells which side the lane lies on. With the connector along +Z and the lane along
        // +X, it is +X, the dot is positive and the result is +90.
        float dot = Vector3.Dot(from, Vector3.Cross(Vector3.UnitY, to));
        return dot < 0f ? -angle : angle;
    }
}
