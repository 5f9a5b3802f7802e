/*
 * Turns the rule monitor's events into judgements, each of which is announced, shown as a popup
 * and written to the XP and the mistake count. Single events go straight through Judge, while
 * lasting offences and crashes run as routines that wait, judge and, for offences, repeat.
 * OnEnable connects the sources and OnDisable stops the routines and disconnects them. A change in
 * the mistake count comes back through MistakesChanged, which decides whether the lesson is lost.
 * Popup texts are cached by message and XP, and mostly made in OnStart.
 */
using System.Collections;
using System.Globalization;
using Lanecraft.Engine;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;
using Lanecraft.Platform.Traffic;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Rules;

/// <summary>
/// The judge of a career lesson. Every rule event, crash, stretch on the oncoming lane or over the limit, the
/// seatbelt, the fuel and every gate passed shows its popup, changes XP and counts mistakes; the eleventh
/// mistake loses the lesson.
/// </summary>
public sealed partial class ViolationRulesPenalties : Component
{
    /// <summary>
    /// The number format has a positive and a negative section: 100 gives "+100XP" and -250 gives
    /// "-250XP".
    /// </summary>
    private const string BadgeFormat = "<voffset=-0.25em><b><size=180%><font=\"futurademic SDF\" material=\"futurademic Popup\">{0:+0;-#}XP</font></size></b></voffset> ";
    private const float StrongImpact = 20f;
    private const float WeakestImpact = 5f;

    private static readonly WaitForSeconds s_oneSecond = new(1f);
    private static readonly WaitForSeconds s_twoSeconds = new(2f);
    private static readonly WaitForSeconds s_threeSeconds = new(3f);
    private static readonly WaitForSeconds s_fiveSeconds = new(5f);
    private static readonly WaitForSeconds s_thirtySeconds = new(30f);
    private static readonly WaitForSeconds s_oppositeLaneDelay = new(0.3f);

    // The messages the judge shows, with their XP: their popup texts are made when the lesson starts, so that a
    // judgement costs no more than the progress it writes.
    private static readonly (string Text, int Xp)[] s_messages =
    [
        ("red light crossing", -250), ("green light crossing", 100), ("wrong blinker usage", -150), ("blinker usage", 25),
        ("stop!", -250), ("stop", 100), ("follow road", 50), ("crash", -150), ("crash", -450), ("oncoming traffic lane", -150),
        ("fasten your seatbelt!", -300), ("seatbelt", 100), ("Fuel level too low", 0),
    ];

    /// <summary>
    /// The XP steps of OverSpeedRoutine. A step missing here still works, but its text is then made
    /// during the drive.
    /// </summary>
    private static readonly int[] s_overSpeedXp = [0, -150, -450];

    /// <summary>
    /// XP is part of the key because one message can carry different badges, as "crash" does with
    /// -150 and -450.
    /// </summary>
    private readonly Dictionary<(string Text, int Xp), string> m_popupTexts = new();
    private readonly Dictionary<float, string> m_speedLimitTexts = new();

    private readonly Action<VehicleController> m_onSpawned;
    private readonly Action<VehicleController, Collision> m_onCollision;
    private readonly Action<int> m_onMistakes;
    /// <summary>
    /// Most of these hold lambdas, which can be unsubscribed only through the same delegate object,
    /// so they must be kept in fields.
    /// </summary>
    private readonly Action m_onRedLight, m_onGreenLight, m_onNoIndicator, m_onWrongIndicator, m_onCorrectIndicator;
    private readonly Action m_onNotStopped, m_onStopped, m_onOverSpeed, m_onOppositeLane;

    private VehicleController? m_playerCar;
    /// <summary>
    /// Also marks whether a collision window is open: 0 means closed.
    /// </summary>
    private float m_maxCollisionMagnitude;
    private TrafficRulesController? m_monitor;
    private RoutineHandle m_seatbelt;
    private RoutineHandle m_oppositeLane;
    private RoutineHandle m_overSpeed;

    public ViolationRulesPenalties()
    {
        m_onSpawned = PlayerSpawned;
        m_onCollision = (_, collision) => Impact(collision.RelativeVelocity.Length());
        m_onMistakes = MistakesChanged;
        m_onRedLight = () => Judge(JudgementKind.RedLight, "red light crossing", -250, PopUpType.negative, mistake: true);
        m_onGreenLight = () => Judge(JudgementKind.GreenLight, "green light crossing", 100, PopUpType.positive, mistake: false);
        m_onNoIndicator = () => Judge(JudgementKind.NoIndicator, "wrong blinker usage", -150, PopUpType.negative, mistake: true);
        m_onWrongIndicator = () => Judge(JudgementKind.WrongIndicator, "wrong blinker usage", -150, PopUpType.negative, mistake: true);
        m_onCorrectIndicator = () => Judge(JudgementKind.CorrectIndicator, "blinker usage", 25, PopUpType.positive, mistake: false);
        m_onNotStopped = () => Judge(JudgementKind.StopNotStopped, "stop!", -250, PopUpType.negative, mistake: true);
        m_onStopped = () => Judge(JudgementKind.Stopped, "stop", 100, PopUpType.positive, mistake: false);
        m_onOverSpeed = OverSpeedChanged;
        m_onOppositeLane = OppositeLaneChanged;
    }

    /// <summary>
    /// Raised with every judgement, before its XP and mistakes are written, so a listener sees it even when its
    /// mistake is the one that loses the lesson.
    /// </summary>
    public event Action<Judgement>? Judged;

    /// <summary>The strongest impact of the open collision window (m/s); 0 when none is open.</summary>
    public float MaxCollisionMagnitude => m_maxCollisionMagnitude;

    protected override void OnCreate()
    {
        GameConfig.LevelMistakes = 0;
        if (GameConfig.FreePlay) Engine.Destroy(this);
    }

    protected override void OnStart()
    {
        foreach (var (text, xp) in s_messages) PopupTextOf(text, xp);
        // Without a road network the speed-limit texts are made when first needed.
        if (Engine.FindObjectOfType<RoadNetwork>() is not { } network) return;
        foreach (var lane in network.Lanes)
        {
            foreach (int xp in s_overSpeedXp) PopupTextOf(SpeedLimitText(lane.SpeedLimit), xp);
        }
    }

    protected override void OnEnable()
    {
        StartFuelCheck();
        VehicleController.OnPlayerSpawned += m_onSpawned;
        GameConfig.OnMistakesAmountChanged += m_onMistakes;
        m_monitor = TrafficRulesController.Instance;
        // Without a monitor, traffic rules and crashes go unjudged, but spawns, mistakes, gates
        // and fuel are still handled.
        if (m_monitor is not null)
        {
            m_monitor.OnRedLightCrossing += m_onRedLight;
            m_monitor.OnGreenLightCrossing += m_onGreenLight;
            m_monitor.OnNoIndicator += m_onNoIndicator;
            m_monitor.OnWrongIndicator += m_onWrongIndicator;
            m_monitor.OnCorrectIndicator += m_onCorrectIndicator;
            m_monitor.ForceStopNotStopped += m_onNotStopped;
            m_monitor.ForceStopStopped += m_onStopped;
            m_monitor.OnOverSpeedStatusChanged += m_onOverSpeed;
            m_monitor.OnOpositeLaneStatusChanged += m_onOppositeLane;
            m_monitor.OnPlayerCollisionEnter += m_onCollision;
        }
        SubscribeWaypoints();
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        VehicleController.OnPlayerSpawned -= m_onSpawned;
        GameConfig.OnMistakesAmountChanged -= m_onMistakes;
        // Uses the reference kept by OnEnable, because Instance could search again and return a
        // different monitor.
        if (m_monitor is not null)
        {
            m_monitor.OnRedLightCrossing -= m_onRedLight;
            m_monitor.OnGreenLightCrossing -= m_onGreenLight;
            m_monitor.OnNoIndicator -= m_onNoIndicator;
            m_monitor.OnWrongIndicator -= m_onWrongIndicator;
            m_monitor.OnCorrectIndicator -= m_onCorrectIndicator;
            m_monitor.ForceStopNotStopped -= m_onNotStopped;
            m_monitor.ForceStopStopped -= m_onStopped;
            m_monitor.OnOverSpeedStatusChanged -= m_onOverSpeed;
            m_monitor.OnOpositeLaneStatusChanged -= m_onOppositeLane;
            m_monitor.OnPlayerCollisionEnter -= m_onCollision;
            m_monitor = null;
        }
        UnsubscribeWaypoints();
    }

    /// <summary>The popup text: the XP badge when XP changes, then the message in capitals.</summary>
    public static string PopupText(string text, int xpChange) =>
        xpChange != 0 ? string.Format(CultureInfo.InvariantCulture, BadgeFormat, xpChange) + text.ToUpperInvariant() : text.ToUpperInvariant();

    /// <summary>Shows a judgement; each text is made once, since a lesson shows the same few again and again.</summary>
    private void Popup(string text, int xpChange, PopUpType type) => UIPopupController.Create(type, PopupTextOf(text, xpChange));

    private string PopupTextOf(string text, int xpChange)
    {
        if (!m_popupTexts.TryGetValue((text, xpChange), out var shown)) m_popupTexts[(text, xpChange)] = shown = PopupText(text, xpChange);
        return shown;
    }

    /// <summary>
    /// Cached by limit, so lanes that share one also share its text: 50 gives "speed limit 50
    /// km/h".
    /// </summary>
    private string SpeedLimitText(float limit)
    {
        if (!m_speedLimitTexts.TryGetValue(limit, out var text))
            m_speedLimitTexts[limit] = text = string.Format(CultureInfo.CurrentCulture, "speed limit {0} km/h", limit);
        return text;
    }

    // While the instructor drives, the judge shows what it sees but writes nothing down: it is not the player's drive.
    private static void AddXP(int change)
    {
        if (!InstructorDrive.Driving) GameConfig.XP = GameConfig.XP + change;
    }

    private static void AddMistake()
    {
        if (!InstructorDrive.Driving) GameConfig.LevelMistakes = GameConfig.LevelMistakes + 1;
    }

    /// <summary>
    /// Sends the message in capitals without the XP badge; the numbers travel as separate values.
    /// </summary>
    private void Announce(JudgementKind kind, string text, int xp, PopUpType type, int mistakes) =>
        Judged?.Invoke(new Judgement(kind, type, text.ToUpperInvariant(), xp, mistakes));

    /// <summary>
    /// The common path for judgements worth at most one mistake. The mistake is written last, so
    /// the popup and the XP are already done if it loses the lesson.
    /// </summary>
    private void Judge(JudgementKind kind, string text, int xp, PopUpType type, bool mistake)
    {
        Announce(kind, text, xp, type, mistake ? 1 : 0);
        Popup(text, xp, type);
        AddXP(xp);
        if (mistake) AddMistake();
    }

    /// <summary>A gate of the route was passed.</summary>
    public void WaypointPassed() => Judge(JudgementKind.Gate, "follow road", 50, PopUpType.positive, mistake: false);

    private void PlayerSpawned(VehicleController car)
    {
        m_playerCar = car;
        // A new spawn starts the count from zero.
        GameConfig.LevelMistakes = 0;
        // An unfinished check from the last spawn must stop first, or two routines would charge
        // the same open belt.
        if (m_seatbelt.IsRunning) StopRoutine(m_seatbelt);
        m_seatbelt = StartSeatbeltCheck();
    }

    private void MistakesChanged(int count)
    {
        // Reaching MaxMistakes is still allowed; the next mistake loses. The lesson is not lost
        // again once the game has ended, while a missing GameController does not prevent the loss.
        if (count > GameConfig.MaxMistakes && GameController.Instance is not { GameEnded: true }) GameController.RaiseLose();
    }

    /// <summary>An impact of that strength (m/s) on the player's car.</summary>
    internal void Impact(float magnitude)
    {
        // Keeps only the strongest impact of a window. Impacts of 8, 12 and 10 within a second
        // open the window at 8, raise it to 12 and ignore the 10, so one crash of 12 is judged.
        if (magnitude < WeakestImpact || magnitude <= m_maxCollisionMagnitude) return;
        // Must be tested before the new magnitude is stored, since 0 is what shows that no window
        // is open.
        if (m_maxCollisionMagnitude == 0f) StartRoutine(CollisionWindow());
        m_maxCollisionMagnitude = magnitude;
    }

    private IEnumerator CollisionWindow()
    {
        // Scrapes and bounces following the first hit within this second are judged together with
        // it.
        yield return s_oneSecond;
        if (m_maxCollisionMagnitude < StrongImpact)
        {
            Judge(JudgementKind.Crash, "crash", -150, PopUpType.negative, mistake: true);
        }
        else if (m_maxCollisionMagnitude > StrongImpact)
        {
            // Judge can count only one mistake, so a strong crash takes its steps here: one
            // announcement of three mistakes, then three separate writes.
            Announce(JudgementKind.Crash, "crash", -450, PopUpType.negative, 3);
            Popup("crash", -450, PopUpType.negative);
            AddXP(-450);
            for (int i = 0; i < 3; i++) AddMistake();
        }
        // Closes the window, so that the next impact starts a new one.
        m_maxCollisionMagnitude = 0f;
        yield return Wait.NextFrame;
    }

    private void OppositeLaneChanged()
    {
        if (m_monitor is { OppositeLane: true })
        {
            // The event can arrive while the routine is still running, and a second routine would
            // double the penalties.
            if (!m_oppositeLane.IsRunning) m_oppositeLane = StartRoutine(OppositeLaneRoutine());
        }
        else if (m_oppositeLane.IsRunning)
        {
            StopRoutine(m_oppositeLane);
        }
    }

    private IEnumerator OppositeLaneRoutine()
    {
        // Leaving the lane within 0.3 seconds stops the routine before it charges anything. Four
        // seconds on the oncoming lane are charged at 0.3 and 3.3 seconds: two mistakes and -300
        // XP.
        yield return s_oppositeLaneDelay;
        while (m_monitor is { OppositeLane: true })
        {
            // After the game has ended the loop goes on without judging.
            if (GameController.Instance is not { GameEnded: true }) Judge(JudgementKind.OncomingLane, "oncoming traffic lane", -150, PopUpType.negative, mistake: true);
            yield return s_threeSeconds;
        }
    }

    /// <summary>
    /// Starts or stops the routine from the monitor's current flag, so a repeated event with the
    /// same state changes nothing.
    /// </summary>
    private void OverSpeedChanged()
    {
        if (m_monitor is { IsOverSpeed: true })
        {
            if (!m_overSpeed.IsRunning) m_overSpeed = StartRoutine(OverSpeedRoutine());
        }
        else if (m_overSpeed.IsRunning)
        {
            StopRoutine(m_overSpeed);
        }
    }

    private IEnumerator OverSpeedRoutine()
    {
        // Two seconds of grace; slowing down within them stops the routine without a judgement.
        yield return s_twoSeconds;
        while (m_monitor is { IsOverSpeed: true } monitor)
        {
            // A destroyed car counts as standing still, which falls below the threshold and only
            // leads to another wait.
            float over = (m_playerCar.IsAlive() ? m_playerCar!.Speed : 0f) - monitor.SpeedLimit;
            // Less than 5 over the limit is tolerated and looked at again two seconds later.
            if (over < 5f)
            {
                yield return s_twoSeconds;
                continue;
            }
            // With a limit of 50, a speed of 57 shows a warning without XP or a mistake, 80 costs
            // 150 XP and 110 costs 450. The last two count one mistake each.
            int xp = over < 10f ? 0 : over < 50f ? -150 : -450;
            string text = SpeedLimitText(monitor.SpeedLimit);
            Announce(JudgementKind.SpeedLimit, text, xp, PopUpType.negative, over >= 10f ? 1 : 0);
            if (over >= 10f) AddMistake();
            Popup(text, xp, PopUpType.negative);
            AddXP(xp);
            // Staying too fast is judged again after five seconds, at the speed and limit of that
            // moment.
            yield return s_fiveSeconds;
        }
    }
}
