using System.Numerics;
using Lanecraft.Engine;

namespace Lanecraft.Platform.Vehicles;

/// <summary>
/// A car: one rigid body on four raycast wheels, with engine, clutch, gearbox, brakes, assists, lights and
/// indicators. Inputs are written by whoever drives it (the player's controls, the traffic AI, a network copy);
/// the model runs inside the physics step. Body frame: X right, Y up, Z forward; the object origin is the centre
/// of mass. Wheels are the <see cref="VehicleWheel"/> children, front pair first.
/// </summary>
public sealed partial class VehicleController : Component
{
    /// <summary>Total wheel brake torque, in N·m, per unit of <see cref="BrakeTorque"/> (the tuning scale of the game).</summary>
    public const float BrakeNewtonMetresPerUnit = 50f;

    private readonly Action<float> m_preStep;
    private readonly Action<float> m_preSubStep;
    private readonly Action<float> m_postStep;
    private PhysicsWorld? m_world;
    private IVehicleGameLink? m_link;
    private bool m_spawnAnnounced;
    private float[] m_gearRatios = [3.45f, 1.94f, 1.29f, 0.97f, 0.78f];

    public VehicleController()
    {
        m_preStep = PreStep;
        m_preSubStep = PreSubStep;
        m_postStep = PostStep;
    }

    /// <summary>A car that is not driven by the traffic AI has started (the player's car, or a network copy).</summary>
    public static event Action<VehicleController>? OnPlayerSpawned;

    /// <summary>A car not driven by the traffic AI touched something.</summary>
    public static event Action<VehicleController, Collision>? OnPlayerCollision;

    public static event Action<VehicleController, Collision>? OnPlayerCollisionExit;

    // ---- Inputs ----

    /// <summary>Throttle 0..1; up to 2 with nitrous fitted (nitrous doubles the torque at 2).</summary>
    public float GasInput { get; set; }

    public float BrakeInput { get; set; }

    /// <summary>−1 full left .. +1 full right.</summary>
    public float SteerInput { get; set; }

    public float HandbrakeInput { get; set; }

    /// <summary>Torque multiplier: 1 normally, 2.5 while boosting (with nitrous fitted).</summary>
    public float BoostInput { get; set; } = 1f;

    /// <summary>Clutch pedal: 0 engaged, 1 pressed.</summary>
    public float ClutchInput { get; set; }

    /// <summary>Throttle of the idle controller (an output while the engine idles by itself).</summary>
    public float IdleInput { get; set; }

    /// <summary>The horn sounds while this is held.</summary>
    public bool HornInput { get; set; }

    /// <summary>Fuel reaching the engine: 1 normally, 0 with an empty tank.</summary>
    public float FuelInput { get; set; } = 1f;

    /// <summary>The car takes inputs from outside (a network copy); the model still runs them.</summary>
    public bool ExternalController { get; set; }

    /// <summary>The car accepts its inputs; when false (and not external) it idles with the handbrake on.</summary>
    public bool CanControl { get; set; } = true;

    /// <summary>Driven by the traffic AI: no player events.</summary>
    public bool AIController { get; set; }

    /// <summary>
    /// The car is someone's to drive and raises the player events. A car on show or on a test track is nobody's:
    /// clear this before its first frame and it drives as usual but announces nothing.
    /// </summary>
    public bool RaisesPlayerEvents { get; set; } = true;

    // ---- Engine ----

    /// <summary>Peak engine torque, N·m.</summary>
    public float EngineTorque { get; set; } = 150f;

    /// <summary>Brake rating on the game's tuning scale; see <see cref="BrakeNewtonMetresPerUnit"/>.</summary>
    public float BrakeTorque { get; set; } = 100f;

    public float MinEngineRPM { get; set; } = 800f;

    public float MaxEngineRPM { get; set; } = 6500f;

    public float EngineInertia { get; set; } = 0.18f;

    public float ClutchInertia { get; set; } = 0.02f;

    /// <summary>Top speed in km/h (a governor on the throttle).</summary>
    public float MaxSpeed { get; set; } = 180f;

    public float MaxReverseSpeed { get; set; } = 25f;

    /// <summary>Written from outside only for a network copy; the player's controls use start/stop.</summary>
    public bool EngineRunning { get; set; } = true;

    /// <summary>
    /// A car that does no work in the physics steps: a traffic car parked in the pool. Cheaper than switching the
    /// controller off and on, which would drop and take up its place in the physics world's step lists.
    /// </summary>
    public bool Asleep { get; set; }

    public bool EngineStarting => m_starterTime > 0f;

    public float EngineRPM { get; private set; }

    /// <summary>Throttle the engine actually burns, 0..2 (for sound and flames).</summary>
    public float EngineLoad { get; private set; }

    /// <summary>
    /// The throttle that reaches the engine, 0..1: the pedal after automatic reverse (braking is never throttle),
    /// cruise control, the speed limiter, traction and stability control and gear changes.
    /// </summary>
    public float Throttle => Math.Clamp(m_throttle, 0f, 1f);

    public bool UseNOS { get; set; }

    public bool UseTurbo { get; set; }

    /// <summary>Turbo pressure 0..1.</summary>
    public float TurboBoost { get; private set; }

    public bool UseExhaustFlame { get; set; }

    public bool ExhaustFlameOn { get; private set; }

    // ---- Gearbox ----

    /// <summary>Forward ratios, first gear first.</summary>
    public float[] GearRatios
    {
        get => m_gearRatios;
        set
        {
            if (value is null || value.Length == 0) throw new ArgumentException("a car needs at least one gear", nameof(value));
            m_gearRatios = value;
            CurrentGear = Math.Min(CurrentGear, value.Length - 1);
        }
    }

    /// <summary>Number of forward gears; changing it respaces the ratios between first and top.</summary>
    public int TotalGears
    {
        get => m_gearRatios.Length;
        set
        {
            value = Math.Clamp(value, 1, 12);
            if (value == m_gearRatios.Length) return;
            float first = m_gearRatios[0], top = m_gearRatios[^1];
            var ratios = new float[value];
            for (int i = 0; i < value; i++) ratios[i] = value == 1 ? top : first * MathF.Pow(top / first, i / (float)(value - 1));
            GearRatios = ratios;
        }
    }

    public float ReverseRatio { get; set; } = 3.3f;

    public float FinalDrive { get; set; } = 4.06f;

    public float DrivelineEfficiency { get; set; } = 0.9f;

    /// <summary>0 = first gear, −1 = reverse.</summary>
    public int CurrentGear { get; set; }

    /// <summary>1 forward, −1 reverse (setting it from a network copy moves the gear to match).</summary>
    public int Direction
    {
        get => CurrentGear < 0 ? -1 : 1;
        set
        {
            if (value < 0) CurrentGear = -1;
            else if (CurrentGear < 0) CurrentGear = 0;
        }
    }

    public bool NGear { get; set; }

    /// <summary>A gear change is under way (written from outside for a network copy).</summary>
    public bool ChangingGear { get; set; }

    /// <summary>The player shifts (up/down or the lever); otherwise the gearbox shifts by itself.</summary>
    public bool SemiAutomaticGear { get; set; }

    public float GearShiftingDelay { get; set; } = 0.3f;

    public float GearShiftingThreshold { get; set; } = 0.9f;

    public bool CanGoReverseNow { get; set; }

    // ---- Steering, brakes, assists ----

    /// <summary>Full-lock steering angle, degrees.</summary>
    public float SteerAngle { get; set; } = 33f;

    public float HighSpeedSteerAngle { get; set; } = 8f;

    public float HighSpeedSteerAngleAtSpeed { get; set; } = 120f;

    /// <summary>Share of the foot brake on the front axle.</summary>
    public float BrakeFrontBias { get; set; } = 0.65f;

    public float HandbrakeTorque { get; set; } = 1500f;

    public bool ABS { get; set; } = true;

    public float ABSThreshold { get; set; } = 0.15f;

    public bool TCS { get; set; } = true;

    public float TCSThreshold { get; set; } = 0.15f;

    public float TCSStrength { get; set; } = 1f;

    public bool ESP { get; set; } = true;

    public float ESPThreshold { get; set; } = 0.05f;

    public float ESPStrength { get; set; } = 1f;

    public bool SteeringHelper { get; set; }

    public float SteerHelperLinearVelStrength { get; set; }

    public float SteerHelperAngularVelStrength { get; set; }

    public bool TractionHelper { get; set; }

    public float TractionHelperStrength { get; set; }

    public bool ApplyCounterSteering { get; set; }

    public float CounterSteeringFactor { get; set; }

    public bool ABSAct { get; private set; }

    public bool TCSAct { get; private set; }

    public bool ESPAct { get; private set; }

    // ---- Drive and handling ----

    public WheelType WheelTypeChoise { get; set; } = WheelType.FWD;

    /// <summary>Front share of the torque for the BIASED drive type.</summary>
    public float BiasedWheelTorque { get; set; } = 0.3f;

    public BehaviorType CurrentBehavior { get; private set; } = BehaviorType.Custom;

    public float TyreGripScale { get; set; } = 0.9f;

    public float RearLateralGripScale { get; set; } = 1f;

    public float TyreCurveShape { get; set; } = 1.45f;

    public float HandbrakeGripCut { get; set; }

    /// <summary>Air drag area (drag coefficient × frontal area), m².</summary>
    public float DragArea { get; set; } = 0.66f;

    public float AntiRollStiffness { get; set; } = 6000f;

    // ---- Lights, cruise, outputs ----

    public bool LowBeamHeadLightsOn { get; set; }

    public bool HighBeamHeadLightsOn { get; set; }

    public IndicatorsOn IndicatorsOn
    {
        get => m_indicators;
        set
        {
            if (m_indicators == value) return;
            m_indicators = value;
            IndicatorTimer = 0f;
        }
    }

    /// <summary>Blink phase 0..1: the lamps are lit while it is below 0.5.</summary>
    public float IndicatorTimer { get; private set; }

    public bool IndicatorLampsLit => m_indicators != IndicatorsOn.Off && IndicatorTimer < 0.5f;

    /// <summary>Cruise-control speed, km/h; 0 is off.</summary>
    public float CruiseSpeed { get; set; }

    /// <summary>Speed along the car, km/h; negative when reversing.</summary>
    public float Speed { get; private set; }

    public bool DriftingNow { get; private set; }

    /// <summary>Rear-axle slide angle; 1 stands for 90°.</summary>
    public float DriftAngle { get; private set; }

    public bool IsBraking => m_brakePressure > 0.05f;

    public bool IsReversing => CurrentGear < 0;

    public Rigidbody Rigid { get; private set; } = null!;

    /// <summary>Front left, front right, rear left, rear right.</summary>
    public VehicleWheel[] AllWheelColliders { get; private set; } = [];

    public void StartEngine()
    {
        if (EngineRunning || m_starterTime > 0f || FuelInput <= 0f) return;
        m_starterTime = 0.6f;
    }

    public void KillEngine()
    {
        EngineRunning = false;
        m_starterTime = 0f;
    }

    /// <summary>Starts a stopped engine or stops a running one.</summary>
    public void StartStopEngine()
    {
        if (EngineRunning || m_starterTime > 0f) KillEngine();
        else StartEngine();
    }

    /// <summary>Changes to <paramref name="gear"/> (0 = first, −1 = reverse) over the shift delay.</summary>
    public void ChangeGear(int gear)
    {
        gear = Math.Clamp(gear, -1, m_gearRatios.Length - 1);
        if (ChangingGear) return;
        CruiseSpeed = gear < 0 ? 0f : CruiseSpeed;
        m_targetGear = gear;
        m_shiftTimer = MathF.Max(GearShiftingDelay, 0f);
        ChangingGear = true;
        if (m_shiftTimer == 0f) FinishShift();
    }

    public void GearShiftUp()
    {
        if (CurrentGear < m_gearRatios.Length - 1) ChangeGear(CurrentGear + 1);
    }

    public void GearShiftDown()
    {
        if (CurrentGear <= 0) return;
        // Refuse a downshift that would over-rev the engine.
        if (RoadRpm(CurrentGear - 1) < MaxEngineRPM) ChangeGear(CurrentGear - 1);
    }

    /// <summary>Applies a handling preset; Custom leaves the car's values alone.</summary>
    public void SetBehavior(BehaviorType behavior)
    {
        CurrentBehavior = behavior;
        switch (behavior)
        {
            case BehaviorType.Simulator: Preset(0.9f, 1f, 1.45f, 8f, 0f, false, 0f); break;
            case BehaviorType.Racing: Preset(1.1f, 1f, 1.5f, 6f, 0f, false, 0f); break;
            case BehaviorType.SemiArcade: Preset(1.0f, 1f, 1.35f, 10f, 0.2f, true, 0.5f); break;
            case BehaviorType.Drift: Preset(0.95f, 0.8f / 0.95f, 1.25f, 14f, 0.4f, true, 0.8f); break;
            case BehaviorType.Fun: Preset(1.3f, 1f, 1.3f, 12f, 0.4f, true, 0.8f); break;
        }
    }

    private void Preset(float grip, float rearLateral, float curve, float highSpeedSteer, float handbrakeCut, bool counterSteer, float counterFactor)
    {
        TyreGripScale = grip;
        RearLateralGripScale = rearLateral;
        TyreCurveShape = curve;
        HighSpeedSteerAngle = highSpeedSteer;
        HandbrakeGripCut = handbrakeCut;
        ApplyCounterSteering = counterSteer;
        CounterSteeringFactor = counterFactor;
    }

    /// <summary>Puts the car at rest at this speed (km/h, negative backwards): body, wheels and engine together.</summary>
    public void SetSpeed(float kmh)
    {
        float v = kmh / 3.6f;
        var forward = Vector3.Transform(Vector3.UnitZ, Rigid.Rotation);
        Rigid.Velocity = forward * v;
        Rigid.AngularVelocity = Vector3.Zero;
        for (int i = 0; i < AllWheelColliders.Length; i++)
        {
            ref var s = ref AllWheelColliders[i].State;
            s.Omega = v / AllWheelColliders[i].Radius;
            s.AnchorSet = false;
        }
        float g = TotalRatio(CurrentGear);
        m_engineOmega = MathF.Max(MathF.Abs(g * v / WheelRadius), MinEngineRPM * RpmToRad);
    }

    protected override void OnCreate()
    {
        Rigid = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        var wheels = new List<VehicleWheel>();
        GameObject.GetComponentsInChildren(wheels, includeInactive: true);
        AllWheelColliders = wheels.ToArray();
        m_link = Engine.Resources.Exists(IVehicleGameLink.ResourceName) ? Engine.Resources.Load<IVehicleGameLink>(IVehicleGameLink.ResourceName) : null;
        m_link?.ImpactEffects(this, null);
        for (int i = 0; i < AllWheelColliders.Length; i++) AllWheelColliders[i].State.SkidIndex = -1;
    }

    protected override void OnEnable()
    {
        Rigid.EnableCcd = true;
        Rigid.Damping = Vector2.Zero;
        m_world = Engine.Physics;
        m_world.PreStep += m_preStep;
        m_world.PreSubStep += m_preSubStep;
        m_world.PostStep += m_postStep;
    }

    protected override void OnStart()
    {
        if (VehicleSettings.HandlingPreset != BehaviorType.Custom && CurrentBehavior == BehaviorType.Custom) SetBehavior(VehicleSettings.HandlingPreset);
        SetupGeometry();
        if (EngineRunning) m_engineOmega = MinEngineRPM * RpmToRad;
        if (!AIController && RaisesPlayerEvents && !m_spawnAnnounced)
        {
            m_spawnAnnounced = true;
            OnPlayerSpawned?.Invoke(this);
        }
    }

    protected override void OnDisable()
    {
        if (m_world is null) return;
        m_world.PreStep -= m_preStep;
        m_world.PreSubStep -= m_preSubStep;
        m_world.PostStep -= m_postStep;
        m_world = null;
    }

    protected override void OnContactEnter(Collision collision)
    {
        m_link = Engine.Resources.Exists(IVehicleGameLink.ResourceName) ? Engine.Resources.Load<IVehicleGameLink>(IVehicleGameLink.ResourceName) : null;
        m_link?.ImpactEffects(this, collision);
        if (!AIController && RaisesPlayerEvents) OnPlayerCollision?.Invoke(this, collision);
    }

    protected override void OnContactExit(Collision collision)
    {
        if (!AIController && RaisesPlayerEvents) OnPlayerCollisionExit?.Invoke(this, collision);
    }
}
