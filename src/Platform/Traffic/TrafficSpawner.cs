using Lanecraft.Engine;
using Lanecraft.Platform.Vehicles;
using System.Numerics;

namespace Lanecraft.Platform.Traffic;

/// <summary>
/// Keeps a set number of traffic cars around its own position (the ambient traffic keeps it at the camera):
/// new cars appear only out of the camera's sight and on a free stretch of lane, cars that fall too far behind
/// are taken off the road into a garage below the city and reused, so a steady stream costs no allocation.
/// </summary>
public sealed class TrafficSpawner : Component
{
    private readonly List<TrafficCar> m_active = new();
    private readonly List<TrafficCar> m_pool = new();
    private readonly Action<VehicleController> m_onPlayerSpawned;
    private Random m_random = new(7);
    private int m_nextTemplate;
    private int m_nextSeed = 1;
    private int m_created;

    /// <summary>The manager that runs the cars; its object is removed in online rooms.</summary>
    public TrafficManager? TrafficManager { get; set; }

    public Template[] CarTemplates { get; set; } = [];

    public int CarCount { get; set; } = 40;

    /// <summary>New cars appear between these distances from the spawner.</summary>
    public float MinSpawnDistance { get; set; } = 40f;

    public float MaxSpawnDistance { get; set; } = 160f;

    /// <summary>Cars farther than this are taken off the road.</summary>
    public float RemoveDistance { get; set; } = 190f;

    /// <summary>No other car within this distance of a new one.</summary>
    public float FreeRadius { get; set; } = 25f;

    /// <summary>Where the cars must not pop up in view; the main camera when not set.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Places tried per frame.</summary>
    public int TriesPerFrame { get; set; } = 4;

    /// <summary>Traffic cars this close to where a player's car is put on the road (a start, a restart) are taken off it.</summary>
    public float PlayerClearRadius { get; set; } = 10f;

    public TrafficSpawner() => m_onPlayerSpawned = ClearAround;

    public int Seed
    {
        set => m_random = new Random(value);
    }

    public int ActiveCount => m_active.Count;

    public IReadOnlyList<TrafficCar> ActiveCars => m_active;

    protected override void OnCreate()
    {
        TrafficManager ??= Engine.FindObjectOfType<TrafficManager>();
    }

    protected override void OnEnable() => VehicleController.OnPlayerSpawned += m_onPlayerSpawned;

    protected override void OnDisable() => VehicleController.OnPlayerSpawned -= m_onPlayerSpawned;

    /// <summary>A player's car never lands on (or in) a traffic car passing its start: that car goes back to the garage.</summary>
    private void ClearAround(VehicleController player)
    {
        var at = player.Transform.Position;
        float r2 = PlayerClearRadius * PlayerClearRadius;
        for (int i = m_active.Count - 1; i >= 0; i--)
        {
            var car = m_active[i];
            if (car.IsAlive() && car.Agent.IsOnNetwork && Vector3.DistanceSquared(car.Agent.Position, at) > r2) continue;
            m_active.RemoveAt(i);
            if (!car.IsAlive()) continue;
            car.Park(Garage(m_pool.Count));
            m_pool.Add(car);
        }
    }

    protected override void OnUpdate()
    {
        var manager = TrafficManager;
        var network = manager?.Network;
        if (manager is null || network is null || network.Lanes.Length == 0 || CarTemplates.Length == 0) return;
        // The whole fleet is built at once, before the first car shows, so that play never waits on building one.
        // It is parked only once all of it is built: awake together, its cars gave every list of the engine that
        // holds their parts (sounds, lamps, the manager's drivers) room for all of them, so a car woken later
        // makes no garbage.
        if (m_created < CarCount)
        {
            int first = m_pool.Count;
            while (m_created < CarCount) m_pool.Add(CreateCar());
            for (int i = first; i < m_pool.Count; i++) m_pool[i].Park(m_pool[i].Transform.Position);
        }
        var centre = Transform.Position;
        RemoveFar(centre);
        var camera = Camera ?? Camera.Main(Engine);
        for (int i = 0; i < TriesPerFrame && m_active.Count < CarCount; i++) TrySpawn(manager, network, centre, camera);
    }

    private void RemoveFar(Vector3 centre)
    {
        float far2 = RemoveDistance * RemoveDistance;
        for (int i = m_active.Count - 1; i >= 0; i--)
        {
            var car = m_active[i];
            if (!car.IsAlive())
            {
                m_active.RemoveAt(i);
                continue;
            }
            if (car.Agent.IsOnNetwork && Vector3.DistanceSquared(car.Agent.Position, centre) <= far2) continue;
            m_active.RemoveAt(i);
            car.Park(Garage(m_pool.Count));
            m_pool.Add(car);
        }
    }

    private void TrySpawn(TrafficManager manager, RoadNetwork network, Vector3 centre, Camera? camera)
    {
        var lane = network.Lanes[m_random.Next(network.Lanes.Length)];
        float margin = 8f;
        float end = lane.Length - 20f;
        if (end <= margin) return;
        float s = margin + (float)m_random.NextDouble() * (end - margin);
        var spot = lane.Path.PositionAt(s);
        float d2 = Vector3.DistanceSquared(spot, centre);
        if (d2 < MinSpawnDistance * MinSpawnDistance || d2 > MaxSpawnDistance * MaxSpawnDistance) return;
        if (camera is not null && InSight(camera, spot)) return;
        if (!IsFree(manager.Agents, spot)) return;

        var car = TakeCar();
        if (car is null) return;
        car.Manager = manager;
        car.Agent.SpeedFactor = 0.85f + 0.15f * (float)m_random.NextDouble();
        car.Agent.Place(network, lane.Index, s, lane.SpeedLimit / 3.6f * 0.6f, m_nextSeed++);
        m_active.Add(car);
        car.Drive();
    }

    /// <summary>Whether a spot is on the camera's screen (with a margin) and near enough to be seen.</summary>
    public static bool InSight(Camera camera, Vector3 spot)
    {
        var eye = camera.Transform.Position;
        if (Vector3.DistanceSquared(eye, spot) > camera.FarClipPlane * camera.FarClipPlane) return false;
        float mx = camera.PixelWidth * 0.15f, my = camera.PixelHeight * 0.15f;
        // A car is about two metres tall: it shows when its foot or its roof is on screen.
        for (int k = 0; k < 2; k++)
        {
            var screen = camera.WorldToScreenPoint(spot + new Vector3(0f, k * 2f, 0f));
            if (screen.Z > 0f && screen.X > -mx && screen.X < camera.PixelWidth + mx && screen.Y > -my && screen.Y < camera.PixelHeight + my) return true;
        }
        return false;
    }

    private bool IsFree(IReadOnlyList<TrafficAgent> agents, Vector3 spot)
    {
        float r2 = FreeRadius * FreeRadius;
        for (int i = 0; i < agents.Count; i++)
        {
            if (agents[i].IsOnNetwork && Vector3.DistanceSquared(agents[i].Position, spot) < r2) return false;
        }
        return true;
    }

    private TrafficCar? TakeCar()
    {
        while (m_pool.Count > 0)
        {
            var pooled = m_pool[^1];
            m_pool.RemoveAt(m_pool.Count - 1);
            if (pooled.IsAlive()) return pooled;
        }
        return CreateCar();
    }

    private TrafficCar CreateCar()
    {
        var template = CarTemplates[m_nextTemplate++ % CarTemplates.Length];
        var go = Engine.Instantiate(template, Garage(m_created), Quaternion.Identity);
        var car = go.GetComponent<TrafficCar>() ?? go.AddComponent<TrafficCar>();
        car.Manager = TrafficManager;
        m_created++;
        return car;
    }

    /// <summary>Where pooled cars wait, well below the city and apart from each other.</summary>
    private static Vector3 Garage(int slot) => new(slot * 8f, -300f, 0f);
}
