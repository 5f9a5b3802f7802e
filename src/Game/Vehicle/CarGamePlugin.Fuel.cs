using System.Collections;
using Lanecraft.Engine;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;
using Lanecraft.Platform.Traffic;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Vehicle;

/// <summary>
/// The car's duties while it drives: it burns fuel and stalls on an empty tank, reminds of low fuel, cancels a
/// blinker once the wheel has come back from the turn, and puts a stuck, overturned or fallen car back on the road,
/// and one that left the city's drivable area.
/// </summary>
public sealed partial class CarGamePlugin
{
    public const float LowFuel = 0.15f;
    private const float ResetAfter = 5f;
    private const float FallenHeight = -30f;
    private const float BlinkerReturn = 0.45f;

    private static readonly WaitForSecondsRealtime s_lowFuelWait = new(15f);

    /// <summary>Share of a tank burnt per second per unit of (RPM / 2400) × (throttle + 0.1).</summary>
    public static float FuelConsumption = 0.001f;

    private Action<VehicleController, Collision>? m_onCollision;
    private Action<VehicleController, Collision>? m_onCollisionExit;
    private IndicatorsOn m_prevIndicator;
    private float m_savedSteerInput;
    private RoutineHandle m_lowFuel;

    /// <summary>The car is in contact with some object.</summary>
    public bool isTouchSomething;

    /// <summary>Seconds the car has been stuck.</summary>
    public float resetTimer;

    protected override void OnEnable()
    {
        m_onCollision ??= CollisionEnter;
        m_onCollisionExit ??= CollisionExit;
        VehicleController.OnPlayerCollision += m_onCollision;
        VehicleController.OnPlayerCollisionExit += m_onCollisionExit;
        isTouchSomething = false;
        if (m_ownedHere) m_lowFuel = StartRoutine(LowFuelNotifiaction());
    }

    protected override void OnDisable()
    {
        VehicleController.OnPlayerCollision -= m_onCollision;
        VehicleController.OnPlayerCollisionExit -= m_onCollisionExit;
        if (m_lowFuel.IsRunning) StopRoutine(m_lowFuel);
    }

    protected override void OnUpdate()
    {
        if (!m_ownedHere)
        {
            SirenModeCheck();
            return;
        }
        FuelConsume();
        AutoDisableBlinker();
        ResetCarCheck();
        SirenModeCheck();
    }

    private void FuelConsume()
    {
        var car = m_carController;
        if (!car.EngineRunning) return;
        // The throttle the engine gets, not the pedal input: a keyboard brakes with a negative gas input.
        Fuel += car.EngineRPM / -2400f * (car.Throttle + 0.1f) * FuelConsumption * Time.DeltaTime;
        if (Fuel > 0f) return;
        Fuel = 0f;
        car.FuelInput = 0f;
        car.KillEngine();
    }

    private IEnumerator LowFuelNotifiaction()
    {
        while (true)
        {
            if (Fuel <= LowFuel) UIPopupController.Create(PopUpType.neutral, "fuel level too low".ToUpperInvariant());
            yield return s_lowFuelWait;
        }
    }

    private void AutoDisableBlinker()
    {
        var car = m_carController;
        var state = car.IndicatorsOn;
        float steer = car.SteerInput;
        if (state != m_prevIndicator)
        {
            m_prevIndicator = state;
            m_savedSteerInput = steer;
            return;
        }
        if (state == IndicatorsOn.Right)
        {
            if (steer > m_savedSteerInput) m_savedSteerInput = steer;
            else if (m_savedSteerInput - steer >= BlinkerReturn) car.IndicatorsOn = IndicatorsOn.Off;
        }
        else if (state == IndicatorsOn.Left)
        {
            if (steer < m_savedSteerInput) m_savedSteerInput = steer;
            else if (steer - m_savedSteerInput >= BlinkerReturn) car.IndicatorsOn = IndicatorsOn.Off;
        }
    }

    private void CollisionEnter(VehicleController car, Collision collision)
    {
        if (car != m_carController) return;
        isTouchSomething = true;
        if (collision.GameObject.CompareTag("Sand")) ResetCar();
    }

    private void CollisionExit(VehicleController car, Collision collision)
    {
        if (car == m_carController) isTouchSomething = false;
    }

    private void ResetCarCheck()
    {
        var car = m_carController;
        if (car.Speed < 5f)
        {
            int inAir = 0;
            var wheels = car.AllWheelColliders;
            for (int i = 0; i < wheels.Length; i++)
            {
                if (!wheels[i].IsGrounded) inAir++;
            }
            if (inAir >= 2 && isTouchSomething)
            {
                resetTimer += Time.DeltaTime;
                if (resetTimer > ResetAfter)
                {
                    resetTimer = 0f;
                    ResetCar();
                    return;
                }
            }
            else
            {
                resetTimer = 0f;
            }
        }
        if (Transform.Position.Y < FallenHeight || DrivableArea.Instance?.Contains(Transform.Position) == false) ResetCar();
    }

    /// <summary>A car was put back on the road: whatever watched where it drove must pick it up again where it now is.</summary>
    public static event Action<VehicleController>? OnCarPutBack;

    /// <summary>Puts the car back at the nearest respawn point, a little above the road, to drop onto it.</summary>
    public void ResetCar()
    {
        // Online, only the owner puts its car back; everyone else's copy follows it there.
        if (!m_ownedHere) return;
        var rigid = m_carController.Rigid;
        rigid.Velocity = System.Numerics.Vector3.Zero;
        rigid.AngularVelocity = System.Numerics.Vector3.Zero;
        rigid.IsKinematic = true;
        // Not onto another car: the nearest point where none stands (traffic passes the points all the time).
        var traffic = Engine.FindObjectOfType<TrafficManager>();
        var point = RespawnPoints.Instance?.GetNearest(Transform.Position, p => IsClear(p, traffic));
        if (point is not null)
        {
            var p = point.Position;
            rigid.Teleport(new System.Numerics.Vector3(p.X, p.Y + GetPlayerHeight() + 3f, p.Z), point.Rotation);
        }
        rigid.IsKinematic = false;
        OnCarPutBack?.Invoke(m_carController);
    }

    /// <summary>How far another car must be from a respawn point for a car to be put back there.</summary>
    public const float RespawnClearance = 6f;

    private bool IsClear(System.Numerics.Vector3 point, TrafficManager? traffic)
    {
        foreach (var car in AllVehicles)
        {
            if (car != m_carController && car.IsAlive() && Apart(car.Transform.Position, point) < RespawnClearance) return false;
        }
        if (traffic is null) return true;
        foreach (var agent in traffic.Agents)
        {
            if (Apart(agent.Position, point) < RespawnClearance) return false;
        }
        return true;
    }

    private static float Apart(System.Numerics.Vector3 a, System.Numerics.Vector3 b) =>
        System.Numerics.Vector2.Distance(new System.Numerics.Vector2(a.X, a.Z), new System.Numerics.Vector2(b.X, b.Z));

    private void SirenModeCheck()
    {
        if (Siren is null) return;
        bool on = m_carController.IndicatorsOn == IndicatorsOn.All;
        SirenEnabled = on;
        Siren.SirenMode = on;
    }

    /// <summary>The ground-surface index for a terrain texture layer: layers 0 and 1 give 2, layer 2 gives 1, any other 0.</summary>
    public static int TerrainSplatmapFit(int terrainMat) => terrainMat switch
    {
        0 or 1 => 2,
        2 => 1,
        _ => 0,
    };
}
