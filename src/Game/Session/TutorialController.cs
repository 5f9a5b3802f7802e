using System.Collections;
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Game.Controls;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Analytics;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Session;

/// <summary>
/// Walks a new driver through getting the car ready in career lessons: release the handbrake, fasten the
/// seatbelt, start the engine (with the blinkers and the gear lever). Each step shows its hint and moves on as
/// soon as the car is in the state asked for. A balloon floats over the first gate and another over the parking
/// bay. It runs at every lesson until a lesson is finished with the steps done and more than two lessons
/// completed in all; free ride and online play show nothing.
/// </summary>
public sealed class TutorialController : Component
{
    public const float StartDelay = 0.5f;
    public const float BalloonHeight = 3f;

    private readonly Action<VehicleController> m_onSpawned;
    private readonly Action m_onFinish;
    private VehicleController? m_car;
    private RouteManager? m_routeManager;
    private GameObject? m_followRoute;
    private GameObject? m_parkHere;
    private RoutineHandle m_start;

    public TutorialController()
    {
        m_onSpawned = OnPlayerSpawned;
        m_onFinish = OnFinish;
    }

    public GameObject? Handbrake { get; set; }

    public GameObject? Seatbelt { get; set; }

    /// <summary>The hint by the start-engine button.</summary>
    public GameObject? EngineHint { get; set; }

    /// <summary>The hint by the gear lever; it goes with the lever when automatic reverse is on.</summary>
    public GameObject? Gearbox { get; set; }

    public GameObject? TurnSignals { get; set; }

    public Template? FollowRouteBalloon { get; set; }

    public Template? ParkHereBalloon { get; set; }

    /// <summary>−1 before the tutorial started in this scene, 1 to 3 while a step shows, 0 when all are done.</summary>
    public int CurrentStep { get; private set; } = -1;

    public GameObject? FollowRouteBalloonObject => m_followRoute;

    public GameObject? ParkHereBalloonObject => m_parkHere;

    protected override void OnCreate()
    {
        HideAll();
        m_routeManager = Engine.FindObjectOfType<RouteManager>();
    }

    protected override void OnEnable()
    {
        VehicleController.OnPlayerSpawned += m_onSpawned;
        GameController.OnFinish += m_onFinish;
    }

    protected override void OnDisable()
    {
        VehicleController.OnPlayerSpawned -= m_onSpawned;
        GameController.OnFinish -= m_onFinish;
    }

    private void OnPlayerSpawned(VehicleController car)
    {
        if (!OwnCar.Accepts(car)) return;
        SetupBallons();
        if (GameConfig.TutorialComplete || GameConfig.FreePlay) return;
        m_car = car;
        // A new driver starts the car themselves: it waits with its engine off.
        if (car.EngineRunning) car.KillEngine();
        if (m_start.IsRunning) StopRoutine(m_start);
        m_start = StartRoutine(StartLater());
    }

    private IEnumerator StartLater()
    {
        yield return Wait.Seconds(StartDelay);
        StartTutorial();
    }

    public void StartTutorial()
    {
        CurrentStep = 1;
        Step1();
    }

    public void Step1()
    {
        HideAll();
        Handbrake?.SetActive(true);
    }

    public void Step2()
    {
        HideAll();
        Seatbelt?.SetActive(true);
    }

    public void Step3()
    {
        HideAll();
        EngineHint?.SetActive(true);
        TurnSignals?.SetActive(true);
        if (Gearbox.IsAlive()) Gearbox!.SetActive(true);
    }

    public void HideAll()
    {
        Handbrake?.SetActive(false);
        Seatbelt?.SetActive(false);
        EngineHint?.SetActive(false);
        if (Gearbox.IsAlive()) Gearbox!.SetActive(false);
        TurnSignals?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (CurrentStep <= 0 || !m_car.IsAlive()) return;
        var car = m_car!;
        switch (CurrentStep)
        {
            case 1 when car.HandbrakeInput <= 0.5f:
                CurrentStep = 2;
                Step2();
                break;
            case 2 when car.GamePlugin()?.Seatbelt == true:
                CurrentStep = 3;
                Step3();
                break;
            case 3 when car.EngineRunning:
                HideAll();
                CurrentStep = 0;
                break;
        }
    }

    /// <summary>The balloon over the first gate (while the tutorial runs) and the one over the parking bay, in career lessons only.</summary>
    public void SetupBallons()
    {
        if (GameConfig.FreePlay) return;
        var route = m_routeManager.IsAlive() ? m_routeManager!.CurrentRoute : null;
        if (!GameConfig.TutorialComplete)
        {
            m_followRoute ??= Make(FollowRouteBalloon);
            if (m_followRoute is not null && route is { Pairs.Count: > 0 }) Place(m_followRoute, route.Pairs[0].B.Position);
        }
        else
        {
            m_followRoute?.SetActive(false);
        }
        m_parkHere ??= Make(ParkHereBalloon);
        if (m_parkHere is not null && route is not null) Place(m_parkHere, route.Finish.Position);
    }

    private void OnFinish()
    {
        if (CurrentStep != 0 || GameConfig.TotalCompletedLevels <= 2) return;
        AnalyticsService.NewDesignEvent("TutorialComplete");
        GameConfig.TutorialComplete = true;
    }

    private GameObject? Make(Template? template)
    {
        if (template is null) return null;
        var go = Engine.Instantiate(template, Transform.Position, Quaternion.Identity);
        go.Transform.SetParent(Transform, worldPositionStays: true);
        return go;
    }

    private static void Place(GameObject balloon, Vector3 point)
    {
        balloon.SetActive(true);
        balloon.Transform.Position = point + Vector3.UnitY * BalloonHeight;
    }
}
