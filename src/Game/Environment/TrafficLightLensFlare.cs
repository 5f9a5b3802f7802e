using Lanecraft.Engine;

namespace Lanecraft.Game.Environment;

/// <summary>
/// A traffic light's glow: it shows only within <see cref="maxDistance"/> of the main camera (checked once a
/// second), and it shrinks with distance as the lamp does, so a light down the street is a small spark and not a
/// blob as large as a near one.
/// </summary>
public sealed class TrafficLightLensFlare : Component
{
    // A glow's size goes with the square root of its brightness: a brightness falling with the square of the distance keeps it the lamp's size.
    private const float FullSizeWithin = 8f;
    private const float SmallestShare = 0.04f;

    private LensFlare? lensFlare;
    private Camera? cam;
    private float timeSinceLastUpdate;
    private float m_brightness;

    /// <summary>Metres from the camera within which the glow shows.</summary>
    public float maxDistance { get; set; } = 150f;

    protected override void OnCreate()
    {
        lensFlare = GetComponent<LensFlare>();
        m_brightness = lensFlare?.Brightness ?? 0f;
    }

    protected override void OnLateUpdate()
    {
        if (timeSinceLastUpdate >= 1f)
        {
            if (!cam.IsAlive() || !cam!.GameObject.ActiveInHierarchy) cam = Camera.Main(Engine);
            if (cam is null) return;
            if (lensFlare is not null)
                lensFlare.Enabled = (cam.Transform.Position - Transform.Position).LengthSquared() < maxDistance * maxDistance;
            timeSinceLastUpdate = 0f;
        }
        timeSinceLastUpdate += Time.DeltaTime;
        if (lensFlare is { Enabled: true } && cam.IsAlive())
        {
            float distanceSquared = (cam!.Transform.Position - Transform.Position).LengthSquared();
            float share = FullSizeWithin * FullSizeWithin / MathF.Max(distanceSquared, FullSizeWithin * FullSizeWithin);
            lensFlare.Brightness = m_brightness * MathF.Max(share, SmallestShare);
        }
    }
}
