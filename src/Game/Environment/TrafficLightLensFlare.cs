using Lanecraft.Engine;

namespace Lanecraft.Game.Environment;

/// <summary>A traffic light's glow shows only within <see cref="maxDistance"/> of the main camera; checked once a second.</summary>
public sealed class TrafficLightLensFlare : Component
{
    private LensFlare? lensFlare;
    private Camera? cam;
    private float timeSinceLastUpdate;

    /// <summary>Metres from the camera within which the glow shows.</summary>
    public float maxDistance { get; set; } = 150f;

    protected override void OnCreate() => lensFlare = GetComponent<LensFlare>();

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
    }
}
