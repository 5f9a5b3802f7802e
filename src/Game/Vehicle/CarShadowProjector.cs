using Lanecraft.Engine;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Vehicle;

/// <summary>
/// Casts a car's shadow from above: its field of view and height above the car decide how long the dark patch
/// on the ground is (a blob shadow on the same object), and it lays the patch on the ground under the car: where
/// the car's wheels touch it, or below the car's lowest part while no wheel does.
/// </summary>
public sealed class CarShadowProjector : Component
{
    private BlobShadow? m_blob;
    private VehicleWheel[] m_wheels = [];

    /// <summary>Degrees; the shadow's length is 2·height·tan(fov / 2).</summary>
    public float FieldOfView { get; set; } = 30f;

    /// <summary>Width of the shadow as a share of its length.</summary>
    public float AspectRatio { get; set; } = 0.45f;

    protected override void OnStart()
    {
        var blob = m_blob = GetComponent<BlobShadow>();
        if (blob is null) return;
        m_wheels = GetComponentInParent<VehicleController>()?.AllWheelColliders ?? [];
        float height = Transform.LocalPosition.Y;
        blob.Length = 2f * height * MathF.Tan(FieldOfView * 0.5f * Maths.Deg2Rad);
        blob.Width = blob.Length * AspectRatio;
        var car = GetComponentInParent<CarGamePlugin>();
        blob.GroundOffset = -(height + (car?.BottomBelowOrigin() ?? 0f)) + 0.02f;
    }

    protected override void OnLateUpdate()
    {
        if (m_blob is null) return;
        float ground = 0f;
        int touching = 0;
        foreach (var wheel in m_wheels)
        {
            if (!wheel.IsGrounded) continue;
            ground += wheel.ContactPoint.Y;
            touching++;
        }
        if (touching > 0) m_blob.GroundOffset = ground / touching - Transform.Position.Y + 0.02f;
    }
}
