using System.Numerics;
using Lanecraft.Engine;

namespace Lanecraft.Platform.Vehicles;

/// <summary>The two ways the player's car is watched.</summary>
public enum CarView
{
    /// <summary>From behind and above, high enough that the road ahead reads.</summary>
    Chase,

    /// <summary>From the bonnet, looking down the road.</summary>
    Bonnet,
}

/// <summary>
/// Follows a car from behind and above, swinging round as the car turns and looking a little ahead and into
/// the turn. The horizontal and vertical orbit inputs (a drag, in pixels this frame) swing the view round the
/// car; with no input the view drifts back behind it. <see cref="View"/> switches to the bonnet view, from the
/// car's "BonnetView" point when it has one. Put it on the object that carries the engine's <see cref="Camera"/>.
/// </summary>
public sealed class ChaseCamera : Component
{
    /// <summary>The name of the point on a car the bonnet view looks from.</summary>
    public const string BonnetPointName = "BonnetView";

    private float m_yaw;
    private float m_pitch;
    private float m_orbitYaw;
    private float m_orbitPitch;
    private float m_idleTime;
    private float m_turnLook;
    private bool m_placed;

    public VehicleController? Target { get; set; }

    public CarView View { get; set; } = CarView.Chase;

    public float Distance { get; set; } = 7.8f;

    public float Height { get; set; } = 2.4f;

    /// <summary>Where on the car the camera looks, above its centre of mass.</summary>
    public float LookHeight { get; set; } = 1.1f;

    /// <summary>How far ahead of the car the view aims, metres, at speed.</summary>
    public float LookAhead { get; set; } = 3f;

    /// <summary>How far into a turn the view aims, metres per radian a second of turning.</summary>
    public float TurnLook { get; set; } = 2.2f;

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
        m_turnLook = 0f;
        m_placed = false;
        OrbitX = 0f;
        OrbitY = 0f;
    }

    /// <summary>The next view: chase, then bonnet, then chase again (straight behind the car).</summary>
    public void NextView()
    {
        View = View == CarView.Chase ? CarView.Bonnet : CarView.Chase;
        ResetBehind();
    }

    protected override void OnLateUpdate()
    {
        if (Target is null || Target.IsDestroyed) return;
        float dt = Time.DeltaTime;
        var car = Target.Transform;
        if (GetComponent<Camera>() is { } camera)
            camera.FieldOfView = FieldOfViewAtRest + FieldOfViewAtSpeed * Math.Clamp(MathF.Abs(Target.Speed) / 200f, 0f, 1f);
        if (View == CarView.Bonnet)
        {
            var point = car.Find(BonnetPointName);
            Transform.SetPositionAndRotation(point?.Position ?? car.Position + car.Up * 1.2f, point?.Rotation ?? car.Rotation);
            return;
        }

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
        var along = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var side = new Vector3(along.Z, 0f, -along.X);
        // Aim ahead of a moving car, and into the turn it is making (smoothed, so a twitch of the wheel does not shake the view).
        float ahead = LookAhead * Math.Clamp(Target.Speed / 30f, 0f, 1f);
        float turn = Vector3.Dot(Target.Rigid?.AngularVelocity ?? Vector3.Zero, Vector3.UnitY) * TurnLook;
        m_turnLook += (Math.Clamp(turn, -2.5f, 2.5f) - m_turnLook) * MathF.Min(1f, 2.5f * dt);
        var anchor = car.Position + Vector3.UnitY * LookHeight;
        var focus = anchor + along * ahead + side * m_turnLook;
        var offset = -along * (Distance * MathF.Cos(pitch)) + Vector3.UnitY * (Height + Distance * MathF.Sin(pitch));
        Transform.Position = anchor + offset;
        Transform.LookAt(focus);
    }

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
