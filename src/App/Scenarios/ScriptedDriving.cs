using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.App;

/// <summary>
/// A scenario's hands on a car: every physics step it calls its script with the seconds since it took the wheel,
/// after the controls of the screen and the keyboard have had their say, so the script's pedals and wheel win.
/// </summary>
public sealed class ScriptedWheel : Component
{
    private VehicleController? m_car;
    private double m_start = double.NaN;

    public Action<VehicleController, float>? Script { get; set; }

    protected override void OnCreate() => m_car = GetComponent<VehicleController>();

    protected override void OnFixedUpdate()
    {
        if (m_car is null || Script is null) return;
        if (double.IsNaN(m_start)) m_start = Time.FixedTime;
        Script(m_car, (float)(Time.FixedTime - m_start));
    }
}

/// <summary>Steers a car along points off the lanes (into a filling station) at a walking-pace speed, and stops at the last one.</summary>
public sealed class PointDriver(IReadOnlyList<Vector3> points, float kmh)
{
    private const float Wheelbase = 2.6f;
    private int m_next;

    public bool Arrived { get; private set; }

    public void Drive(VehicleController car)
    {
        var position = car.Transform.Position;
        while (m_next < points.Count - 1 && Ground(points[m_next] - position).Length() < 3.5f) m_next++;
        var to = Ground(points[m_next] - position);
        bool last = m_next == points.Count - 1;
        float speed = MathF.Max(0f, car.Speed / 3.6f);
        float wanted = last ? MathF.Min(kmh / 3.6f, to.Length() * 0.6f) : kmh / 3.6f;
        if (last && to.Length() < 1.2f) Arrived = true;
        if (Arrived) wanted = 0f;
        car.SteerInput = Steer(car, to);
        float error = wanted - speed;
        car.GasInput = error > 0f ? Math.Clamp(0.25f * error + 0.1f, 0f, 0.7f) : 0f;
        car.BrakeInput = error < -0.3f ? Math.Clamp(-0.4f * error, 0f, 1f) : 0f;
        bool hold = wanted < 0.1f && speed < 1f;
        car.HandbrakeInput = hold ? 1f : 0f;
        if (hold) car.BrakeInput = 0f;
    }

    /// <summary>The wheel that takes the car round an arc to a point ahead.</summary>
    public static float Steer(VehicleController car, Vector3 to)
    {
        var forward = Ground(car.Transform.Forward);
        float alpha = Vectors.SignedAngle(forward, to, Vector3.UnitY) * Maths.Deg2Rad;
        float wheel = MathF.Atan(2f * Wheelbase * MathF.Sin(alpha) / MathF.Max(to.Length(), 1f)) * Maths.Rad2Deg;
        return Math.Clamp(wheel / MathF.Max(car.SteerAngle, 1f), -1f, 1f);
    }

    private static Vector3 Ground(Vector3 v) => v with { Y = 0f };
}
