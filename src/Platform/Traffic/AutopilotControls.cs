using Lanecraft.Engine;
using Lanecraft.Platform.Vehicles;
using System.Numerics;

namespace Lanecraft.Platform.Traffic;

/// <summary>
/// Turns a driver's wishes into a car's controls: the wheel aims at a point ahead on the way (further ahead the
/// faster the car), the pedals chase the wanted speed, the blinkers show the driver's.
/// </summary>
public static class AutopilotControls
{
    private const float Wheelbase = 2.6f;

    public static void Apply(VehicleController car, TrafficAgent agent, RoadNetwork network)
    {
        float speed = MathF.Max(0f, car.Speed / 3.6f);
        float ahead = MathF.Max(5f, speed * 0.9f);
        var aim = agent.PointAhead(network, ahead);
        var path = network.GetPath(agent.Lane, agent.Connector);
        var dir = path.DirectionAt(MathF.Min(agent.Distance + ahead, path.Length));
        aim += new Vector3(dir.Z, 0f, -dir.X) * agent.GoalOffset;

        var to = aim - car.Transform.Position;
        to.Y = 0f;
        var forward = car.Transform.Forward;
        forward.Y = 0f;
        float alpha = Vectors.SignedAngle(forward, to, Vector3.UnitY) * Maths.Deg2Rad;
        float wheel = MathF.Atan(2f * Wheelbase * MathF.Sin(alpha) / MathF.Max(to.Length(), 1f)) * Maths.Rad2Deg;
        float kmh = MathF.Abs(car.Speed);
        float maxAngle = Maths.Lerp(car.SteerAngle, car.HighSpeedSteerAngle, kmh / MathF.Max(car.HighSpeedSteerAngleAtSpeed, 1f));
        car.SteerInput = Math.Clamp(wheel / MathF.Max(maxAngle, 1f), -1f, 1f);

        float error = agent.TargetSpeed - speed;
        car.GasInput = error > 0f ? Math.Clamp(0.3f * error + 0.15f, 0f, 1f) : 0f;
        car.BrakeInput = error < -0.2f ? Math.Clamp(-0.35f * error, 0f, 1f) : 0f;
        // Held at a standstill by the handbrake: the foot brake held there would put the car into reverse.
        bool hold = agent.TargetSpeed < 0.1f && speed < 1.5f;
        car.HandbrakeInput = hold ? 1f : 0f;
        if (hold)
        {
            car.GasInput = 0f;
            car.BrakeInput = 0f;
        }
        car.IndicatorsOn = (IndicatorsOn)(int)agent.Indicator;
        // A driver who finds the engine off turns the key (a lesson car waits with its engine off for a new player).
        if (!car.EngineRunning) car.StartEngine();
    }
}
