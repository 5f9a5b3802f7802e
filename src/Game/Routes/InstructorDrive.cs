using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Game.Controls;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Sky;
using Lanecraft.Platform.Traffic;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Routes;

/// <summary>
/// The instructor's drive of a lesson chosen with WATCH: the autopilot takes the wheel of the car at the start,
/// with the popups and the rule monitor live but nothing graded (no XP, no mistakes, no grade stored). Any
/// driving key or stick hands the car to the player, who then drives on as in a normal lesson: from that moment
/// the judgements count, and the gates the instructor passed are armed again, since only the player's count.
/// </summary>
public sealed class InstructorDrive : Component
{
    public const string HandOverText = "YOU HAVE THE WHEEL";
    private const float StickHandOver = 0.5f;
    private const float TriggerHandOver = 0.3f;

    private static InstructorDrive? s_instance;

    private readonly Action<VehicleController> m_onSpawned;
    private readonly Action m_onBindingsChanged;
    private readonly Action m_onFinish;
    private Binding m_gas, m_brake, m_left, m_right, m_handbrake;
    private VehicleController? m_car;

    public InstructorDrive()
    {
        m_onSpawned = Spawned;
        m_onBindingsChanged = ReadBindings;
        // Once the instructor has shown the whole lesson, the next go (a restart) is the player's.
        m_onFinish = () => Requested &= !AtTheWheel;
    }

    /// <summary>This lesson was started with WATCH and the player has not taken over yet.</summary>
    public bool Requested { get; private set; }

    /// <summary>The instructor has the wheel of the car now.</summary>
    public bool AtTheWheel { get; private set; }

    /// <summary>The player took the car over from the instructor.</summary>
    public event Action? HandedOver;

    /// <summary>The instructor's drive of the loaded gameplay scene, found and cached on first use.</summary>
    public static InstructorDrive? Instance
    {
        get
        {
            if (!s_instance.IsAlive()) s_instance = GameEngine.Current?.FindObjectOfType<InstructorDrive>();
            return s_instance;
        }
    }

    /// <summary>The instructor is driving, so nothing that happens is the player's to be graded on.</summary>
    public static bool Driving => Instance is { AtTheWheel: true };

    protected override void OnCreate()
    {
        s_instance = null;
        Requested = !GameConfig.FreePlay && InstructorRequest.Take(Engine, GameConfig.CurrentLevel, GameConfig.CurrentRoute);
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    protected override void OnEnable()
    {
        VehicleController.OnPlayerSpawned += m_onSpawned;
        KeyBindings.OnBindingsChanged += m_onBindingsChanged;
        GameController.OnFinish += m_onFinish;
        ReadBindings();
    }

    protected override void OnDisable()
    {
        VehicleController.OnPlayerSpawned -= m_onSpawned;
        KeyBindings.OnBindingsChanged -= m_onBindingsChanged;
        GameController.OnFinish -= m_onFinish;
    }

    private void ReadBindings()
    {
        if (Engine.Prefs is null) return;
        m_gas = KeyBindings.Get(KeyBindings.Gas);
        m_brake = KeyBindings.Get(KeyBindings.Brake);
        m_left = KeyBindings.Get(KeyBindings.SteerLeft);
        m_right = KeyBindings.Get(KeyBindings.SteerRight);
        m_handbrake = KeyBindings.Get(KeyBindings.Handbrake);
    }

    /// <summary>Each car of a watched lesson starts with the instructor at the wheel (a restart during the drive shows it again).</summary>
    private void Spawned(VehicleController car)
    {
        if (car.AIController) return;
        m_car = car;
        AtTheWheel = false;
        if (!Requested) return;
        var route = Engine.FindObjectOfType<RouteManager>()?.CurrentRoute;
        if (route is null) return;
        var gates = new Vector3[route.Pairs.Count];
        for (int i = 0; i < gates.Length; i++) gates[i] = route.Pairs[i].B.Position;
        if (car.GamePlugin() is { } plugin) plugin.Seatbelt = true;
        var autopilot = car.GameObject.GetComponent<Autopilot>() ?? car.GameObject.AddComponent<Autopilot>();
        try
        {
            autopilot.Drive(route.Start.Position, gates, route.Finish.Position);
            AtTheWheel = true;
        }
        catch (InvalidOperationException e)
        {
            Log.Warning("The instructor cannot drive this lesson: " + e.Message);
            Engine.Destroy(autopilot);
        }
    }

    protected override void OnUpdate()
    {
        if (!AtTheWheel || Engine.UI.Events.TextEntryActive) return;
        if (GameController.Instance is { Paused: true } or { GameEnded: true }) return;
        if (DrivingInput(Engine.Input))
        {
            HandOver();
            return;
        }
        // An instructor drives in the dark with dipped headlights, as the player will be asked to.
        if (Time.FrameCount % 30 == 0 && m_car.IsAlive() && TimeOfDaySky.Instance is { IsNight: true }) m_car!.LowBeamHeadLightsOn = true;
    }

    private bool DrivingInput(InputSystem input)
    {
        if (m_gas.Down(input) || m_brake.Down(input) || m_left.Down(input) || m_right.Down(input) || m_handbrake.Down(input)) return true;
        var pad = input.Gamepad;
        return pad.Connected && (MathF.Abs(pad.GetAxis(GamepadAxis.LeftX)) > StickHandOver || MathF.Abs(pad.GetAxis(GamepadAxis.LeftY)) > StickHandOver ||
            pad.GetAxis(GamepadAxis.LeftTrigger) > TriggerHandOver || pad.GetAxis(GamepadAxis.RightTrigger) > TriggerHandOver);
    }

    /// <summary>The player takes the wheel: the autopilot lets go, the judgements count from now, the gates are to pass again.</summary>
    public void HandOver()
    {
        if (!AtTheWheel) return;
        AtTheWheel = false;
        Requested = false;
        if (m_car.IsAlive())
        {
            var car = m_car!;
            if (car.GameObject.GetComponent<Autopilot>() is { } autopilot) Engine.DestroyImmediate(autopilot);
            car.GasInput = 0f;
            car.BrakeInput = 0f;
            car.HandbrakeInput = 0f;
            car.IndicatorsOn = IndicatorsOn.Off;
        }
        if (Engine.FindObjectOfType<RouteManager>() is { } rm)
        {
            foreach (var gate in rm.Waypoints) gate.Rearm();
        }
        GameConfig.LevelMistakes = 0;
        UIPopupController.Create(PopUpType.neutral, HandOverText);
        HandedOver?.Invoke();
    }
}
