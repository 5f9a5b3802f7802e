using Lanecraft.Engine;
using Lanecraft.Platform.Audio;

namespace Lanecraft.Platform.Vehicles;

/// <summary>
/// The tyres and the air around a car, heard through the "SFX" group: rolling noise and wind that rise with
/// speed, a squeal as the tyres slide on hard ground, a rumble on grass and sand, and a thump when a wheel
/// strikes a kerb (its spring squeezed faster than the road's bumps do). Silent while the car stands.
/// </summary>
public sealed class VehicleRoadSound : Component
{
    /// <summary>Combined slip at which a tyre starts to squeal (1 is the grip's peak).</summary>
    private const float SquealSlip = 1.05f;

    /// <summary>Speed of a spring's squeeze, m/s, that counts as a hit rather than a bump in the road.</summary>
    private const float HitRate = 0.6f;

    private readonly RoadNoiseGenerator m_road = new();
    private VehicleController? m_car;
    private AudioSource? m_source;
    private float[] m_compression = [];

    public float MaxVolume { get; set; } = 0.7f;

    public RoadNoiseGenerator Road => m_road;

    protected override void OnCreate()
    {
        m_car = GetComponentInParent<VehicleController>();
        m_source = MixerGroups.AddSource(GameObject, "SFX", spatial: true, minDistance: 8f);
        m_source.Generator = m_road;
        m_road.Volume = MaxVolume;
    }

    protected override void OnUpdate()
    {
        if (m_car is not { } car || m_source is null) return;
        var wheels = car.AllWheelColliders;
        if (m_compression.Length != wheels.Length) m_compression = new float[wheels.Length];
        float dt = Time.DeltaTime;
        float slip = 0f;
        int loose = 0, grounded = 0;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            float squeeze = dt > 0f ? (w.Compression - m_compression[i]) / dt : 0f;
            m_compression[i] = w.Compression;
            if (squeeze > HitRate) m_road.Thump((squeeze - HitRate) / 2f);
            if (!w.IsGrounded) continue;
            grounded++;
            bool soft = w.SurfaceIndex is GroundSurfaces.Grass or GroundSurfaces.Sand;
            if (soft) loose++;
            else slip = MathF.Max(slip, (w.CombinedSlip - SquealSlip) / 0.8f);
        }
        float speed = MathF.Abs(car.Speed) / 3.6f;
        m_road.Speed = speed;
        m_road.Slip = grounded > 0 ? slip : 0f;
        m_road.Rough = grounded > 0 ? (float)loose / grounded : 0f;
        // Starts at a crawl, stops only once the car has all but stopped, so it does not flicker at walking pace.
        if (speed > 0.3f || m_road.Slip > 0f) m_source.SetPlaying(true);
        else if (speed < 0.1f) m_source.SetPlaying(false);
    }
}
