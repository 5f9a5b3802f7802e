using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Routes;

/// <summary>
/// One gate of a lesson route, standing at the pair's point B with a trigger volume; a trail of glowing
/// particles flows along a curve from point A into the gate. Entering the gate marks it as passed until the
/// next restart.
/// </summary>
public sealed class RouteWaypoint : Component
{
    public const string PlayerTag = "Player";

    /// <summary>Trails farther than this from the car are paused.</summary>
    public const float ShowDistance = 130f;

    /// <summary>Metres per second a particle travels along the curve.</summary>
    public const float TrailSpeed = 5f;

    private RouteManager? m_rm;
    private PointPair m_pair = new();
    private ParticleSystem? m_ps;
    private Particle[] m_Particles = [];
    private VehicleController? m_player;
    private Collider? m_collider;

    public ParticleSystem? Trail => m_ps;

    public PointPair Pair => m_pair;

    public RouteManager? Manager => m_rm;

    public void Setup(RouteManager rm, PointPair pair, Template? template)
    {
        m_rm = rm;
        m_pair = pair;
        m_collider ??= GetComponent<Collider>();
        if (template is null) return;
        var effect = Engine.Instantiate(template, Transform);
        effect.Transform.Position = pair.A.Position;
        m_ps = effect.GetComponent<ParticleSystem>();
        if (m_ps is null) return;
        m_ps.Play();
        m_ps.StartLifetime = Vector3.Distance(pair.B.Position, pair.A.Position) / TrailSpeed;
        m_Particles = new Particle[m_ps.MaxParticles];
    }

    /// <summary>The gate has been passed since it was last armed (its trigger is off).</summary>
    public bool IsChecked() => m_collider is not null && !m_collider.Enabled;

    /// <summary>The trail's emission multiplier at a car speed (km/h): 0.5 up to 20 km/h, rising to 1.3 at 120 km/h.</summary>
    public static float EmissionMultiplier(float speed) => 0.5f + 0.8f * Maths.Clamp01((speed - 20f) / 100f);

    /// <summary>The point of the trail's curve at age t (0 at A, 1 at B), 0.1 above the curve.</summary>
    public static Vector3 TrailPoint(PointPair pair, float t)
    {
        var p0 = pair.A.Position;
        var p3 = pair.B.Position;
        float length = Vector3.Distance(p3, p0);
        var p1 = p0 + Vector3.Transform(Vector3.UnitZ, pair.A.Rotation) * (length * 0.5f);
        var p2 = p3 + Vector3.Transform(-Vector3.UnitZ, pair.B.Rotation) * (length * 0.5f);
        float u = 1f - t;
        var q = u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
        return q + new Vector3(0f, 0.1f, 0f);
    }

    protected override void OnEnable()
    {
        VehicleController.OnPlayerSpawned += HandlePlayerSpawned;
        GameController.OnGameRestart += HandleRestart;
    }

    protected override void OnDisable()
    {
        VehicleController.OnPlayerSpawned -= HandlePlayerSpawned;
        GameController.OnGameRestart -= HandleRestart;
    }

    protected override void OnStart() => m_collider ??= GetComponent<Collider>();

    protected override void OnTriggerEnter(Collider other)
    {
        // A car has several colliders: the first one in disarms the gate, the rest find it passed.
        if (m_collider is null || !m_collider.Enabled || !other.GameObject.CompareTag(PlayerTag)) return;
        RouteManager.RaiseWaypointEnter();
        m_collider.Enabled = false;
    }

    protected override void OnLateUpdate()
    {
        var ps = m_ps;
        var player = m_player;
        if (ps is null || !player.IsAlive() || !ps.IsAlive()) return;
        if (GameController.Instance is { Paused: true }) return;
        float d = Vector3.Distance(Transform.Position, player!.Transform.Position);
        if (d >= ShowDistance)
        {
            if (ps.IsPlaying) ps.Pause();
            return;
        }
        if (ps.IsPaused) ps.Play();
        ps.EmissionRateMultiplier = EmissionMultiplier(player.Speed);
        MoveParticles(ps);
    }

    /// <summary>Puts every live particle on the curve by its age, facing back along its way.</summary>
    internal void MoveParticles(ParticleSystem ps)
    {
        int n = ps.GetParticles(m_Particles);
        for (int i = 0; i < n; i++)
        {
            ref var p = ref m_Particles[i];
            float t = p.StartLifetime > 0f ? (p.StartLifetime - p.RemainingLifetime) / p.StartLifetime : 1f;
            var q = TrailPoint(m_pair, t);
            var back = p.Position - q;
            if (back.LengthSquared() > 1e-10f) p.Rotation3D = Rotations.ToEuler(Rotations.LookRotation(Vector3.Normalize(back), Vector3.UnitY));
            p.Position = q;
        }
        ps.SetParticles(m_Particles, n);
    }

    private void HandlePlayerSpawned(VehicleController car) => m_player = car;

    private void HandleRestart() => Rearm();

    /// <summary>Arms the gate again: it counts as not passed until the car next enters it.</summary>
    public void Rearm()
    {
        if (m_collider is not null) m_collider.Enabled = true;
    }
}
