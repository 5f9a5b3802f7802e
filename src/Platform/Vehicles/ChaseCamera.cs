using System.Numerics;
using Lanecraft.Engine;

namespace Lanecraft.Platform.Vehicles;

/// <summary>
/// Follows a car from behind and above, swinging round as the car turns. The horizontal and vertical orbit
/// inputs (a drag, in pixels this frame) swing the view round the car; with no input the view drifts back
/// behind it. Put it on the object that carries the engine's <see cref="Camera"/>.
/// </summary>
public sealed class ChaseCamera : Component
{
    private float m_yaw;
    private float m_pitch;
    private float m_orbitYaw;
    private float m_orbitPitch;
    private float m_idleTime;
    private bool m_placed;

    public VehicleController? Target { get; set; }

    public float Distance { get; set; } = 6f;

    public float Height { get; set; } = 1.8f;

    /// <summary>Where on the car the camera looks, above its centre of mass.</summary>
    public float LookHeight { get; set; } = 0.9f;

    /// <summary>How quickly the view swings round behind a turning car, per second.</summary>
    public float FollowRate { get; set; } = 3f;

    /// <summary>Degrees of orbit per pixel of drag.</summary>
    public float OrbitSensitivity { get; set; } = 0.25f;

    /// <summary>After this long without orbit input the view returns behind the car.</summary>
    public float OrbitReturnDelay { get; set; } = 2f;

    public float OrbitX { get; set; }

    public float OrbitY { get; set; }

    public float FieldOfViewAtRest { get; set; } = 60f;

    /// <summary>Extra field of view at 200 km/h, for a sense of speed.</summary>
    public float FieldOfViewAtSpeed { get; set; } = 12f;

    /// <summary>Puts the camera straight behind the car at once and clears the orbit.</summary>
    public void ResetBehind()
    {
        m_orbitYaw = 0f;
        m_orbitPitch = 0f;
        m_placed = false;
        OrbitX = 0f;
        OrbitY = 0f;
    }

    protected override void OnLateUpdate()
    {
        if (Target is null || Target.IsDestroyed) return;
        float dt = Time.DeltaTime;
        var car = Target.Transform;
        var forward = car.Forward;
        // A car backing up is still watched from behind its own tail.
        float heading = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        if (!m_placed)
        {
            m_yaw = heading;
            m_pitch = 0f;
            m_placed = true;
        }
        else
        {
            m_yaw += DeltaAngle(m_yaw, heading) * MathF.Min(1f, FollowRate * dt);
        }

        if (OrbitX != 0f || OrbitY != 0f)
        {
            m_orbitYaw = DeltaAngle(0f, m_orbitYaw + OrbitX * OrbitSensitivity);
            m_orbitPitch = Math.Clamp(m_orbitPitch - OrbitY * OrbitSensitivity, -10f, 60f);
            m_idleTime = 0f;
        }
        else
        {
            m_idleTime += dt;
            if (m_idleTime > OrbitReturnDelay)
            {
                float k = MathF.Min(1f, 2f * dt);
                m_orbitYaw -= m_orbitYaw * k;
                m_orbitPitch -= m_orbitPitch * k;
            }
        }

        float yaw = (m_yaw + m_orbitYaw) * MathF.PI / 180f;
        float pitch = (m_pitch + m_orbitPitch) * MathF.PI / 180f;
        var back = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var focus = car.Position + Vector3.UnitY * LookHeight;
        var offset = -back * (Distance * MathF.Cos(pitch)) + Vector3.UnitY * (Height + Distance * MathF.Sin(pitch));
        Transform.Position = focus + offset;
        Transform.LookAt(focus);
        if (GetComponent<Camera>() is { } camera)
            camera.FieldOfView = FieldOfViewAtRest + FieldOfViewAtSpeed * Math.Clamp(MathF.Abs(Target.Speed) / 200f, 0f, 1f);
    }

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
