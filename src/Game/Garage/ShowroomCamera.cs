using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.Input;

namespace Lanecraft.Game.Garage;

/// <summary>
/// The camera rig of the showroom: orbits the car on show. Its horizontal and vertical input axes (pixels of drag
/// this frame) and the gamepad's right stick swing it round and up; <see cref="Zoom"/> moves it nearer or further
/// within limits. Left alone for a while it turns slowly round the car. Put it on the camera's object.
/// </summary>
public sealed class ShowroomCamera : Component
{
    private float m_idle;

    /// <summary>The point the camera circles, on the floor under the car.</summary>
    public Transform? Target { get; set; }

    public float LookHeight { get; set; } = 0.55f;

    public float Yaw { get; set; } = 38f;

    public float Pitch { get; set; } = 13f;

    public float Distance { get; set; } = 7.4f;

    public float MinDistance { get; set; } = 4.2f;

    public float MaxDistance { get; set; } = 9.5f;

    public float MinPitch { get; set; } = 1f;

    public float MaxPitch { get; set; } = 55f;

    /// <summary>Degrees per pixel of drag.</summary>
    public float OrbitSensitivity { get; set; } = 0.25f;

    /// <summary>Degrees per second at full deflection of the right stick.</summary>
    public float StickSpeed { get; set; } = 110f;

    /// <summary>Metres per notch of the mouse wheel.</summary>
    public float ZoomStep { get; set; } = 0.6f;

    /// <summary>Degrees per second of the slow turn once nobody has moved the camera for <see cref="IdleDelay"/> seconds.</summary>
    public float IdleTurnSpeed { get; set; } = 5f;

    public float IdleDelay { get; set; } = 6f;

    public float HorizontalAxis { get; set; }

    public float VerticalAxis { get; set; }

    /// <summary>Nearer for positive notches (the wheel turned away from the player), further for negative.</summary>
    public void Zoom(float notches)
    {
        Distance = Math.Clamp(Distance - notches * ZoomStep, MinDistance, MaxDistance);
        m_idle = 0f;
    }

    protected override void OnLateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        var pad = Engine.Input.Gamepad;
        float stickX = pad.Connected ? DeadZone(pad.GetAxis(GamepadAxis.RightX)) : 0f;
        float stickY = pad.Connected ? DeadZone(pad.GetAxis(GamepadAxis.RightY)) : 0f;
        float turn = HorizontalAxis * OrbitSensitivity + stickX * StickSpeed * dt;
        float rise = VerticalAxis * OrbitSensitivity + stickY * StickSpeed * dt;
        if (turn != 0f || rise != 0f) m_idle = 0f;
        else m_idle += dt;
        if (m_idle > IdleDelay) turn = IdleTurnSpeed * dt;
        Yaw = (Yaw + turn) % 360f;
        Pitch = Math.Clamp(Pitch + rise, MinPitch, MaxPitch);
        Place();
    }

    /// <summary>Puts the camera where yaw, pitch and distance say, looking at the car.</summary>
    public void Place()
    {
        var focus = (Target?.Position ?? Vector3.Zero) + Vector3.UnitY * LookHeight;
        float yaw = Yaw * MathF.PI / 180f, pitch = Pitch * MathF.PI / 180f;
        var direction = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        Transform.Position = focus + direction * Distance;
        Transform.LookAt(focus);
    }

    private static float DeadZone(float v) => MathF.Abs(v) < 0.15f ? 0f : v;
}
