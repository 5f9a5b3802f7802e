using System.Globalization;
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Networking;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Rules;

/// <summary>
/// Free ride pays for drifting. While the player's car slides forwards the drift's score grows with time, with
/// the slide's angle (through <see cref="curve"/>) and with a multiplier that climbs from x1 to x5 the longer the
/// drift lasts; two seconds after the car stops sliding the drift ends, and a score above 20 goes to the
/// player's XP. The panel (score, multiplier, progress to the next step) fades in once the score reaches 20 and
/// out when the drift is paid. Career lessons have no drift panel.
/// </summary>
public sealed class DriftManager : Component
{
    public const float ShowFrom = 20f;
    public const float PayAbove = 20f;
    public const float EndAfter = 2f;
    public const float SecondsPerStep = 7f;
    public const int MaxMultiplier = 5;

    private readonly Action<VehicleController> m_onSpawned;
    private readonly Dictionary<int, string> m_scoreTexts = new();
    private Sequence? m_fadeInAnimation;
    private Sequence? m_fadeOutAnimation;
    private Sequence? m_multiplierIncreaseAnimation;
    private int m_shownScore = -1;

    internal bool inDrift;
    internal float currentScore;
    internal int currentMultiplier = 1;
    internal float multiplierProgressValue;
    internal float notInDriftElapsed;

    public DriftManager() => m_onSpawned = OnPlayerSpawned;

    /// <summary>The running score, shown as the score followed by "XP".</summary>
    public Label? XP { get; set; }

    /// <summary>"x" followed by the multiplier.</summary>
    public Label? Multiplier { get; set; }

    /// <summary>Fills towards the next multiplier step.</summary>
    public Image? MultiplierProgress { get; set; }

    /// <summary>Score factor for a slide: its input is the drift angle in degrees divided by 45.</summary>
    public Curve curve { get; set; } = new((0f, 1f));

    public CanvasGroup? canvasGroup { get; set; }

    public VehicleController? player { get; private set; }

    public float CurrentScore => currentScore;

    public int CurrentMultiplier => currentMultiplier;

    public bool InDrift => inDrift;

    /// <summary>Raised when a drift ends, with its score, the multiplier it reached and the XP it paid (0 up to a score of 20).</summary>
    public event Action<float, int, int>? OnDriftEnded;

    protected override void OnCreate()
    {
        if (!GameConfig.FreePlay)
        {
            Engine.Destroy(GameObject);
            return;
        }
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
        var group = canvasGroup;
        m_fadeInAnimation = Engine.Tweens.Sequence().SetAutoKill(false).Paused();
        m_fadeOutAnimation = Engine.Tweens.Sequence().SetAutoKill(false).Paused();
        if (group is not null)
        {
            m_fadeInAnimation.Append(Engine.Tweens.To(() => group.Alpha, v => group.Alpha = v, 1f, 0.4f).From(0f));
            m_fadeOutAnimation.Append(Engine.Tweens.To(() => group.Alpha, v => group.Alpha = v, 0f, 0.5f).From(1f));
        }
        m_fadeInAnimation.AppendCallback(UpdateTexts);
        m_fadeOutAnimation.AppendCallback(UpdateTexts);
        m_multiplierIncreaseAnimation = Engine.Tweens.Sequence().SetAutoKill(false).Paused();
        if (Multiplier is { } label)
        {
            var t = label.Transform;
            m_multiplierIncreaseAnimation.Append(Engine.Tweens.To(() => t.LocalScale, v => t.LocalScale = v, new Vector3(2f), 0.2f).From(Vector3.One));
            m_multiplierIncreaseAnimation.AppendCallback(() => label.Text = MultiplierText(currentMultiplier));
            m_multiplierIncreaseAnimation.Append(Engine.Tweens.To(() => t.LocalScale, v => t.LocalScale = v, Vector3.One, 0.2f).From(new Vector3(2f)));
        }
    }

    protected override void OnEnable() => VehicleController.OnPlayerSpawned += m_onSpawned;

    protected override void OnDisable() => VehicleController.OnPlayerSpawned -= m_onSpawned;

    protected override void OnDestroy()
    {
        m_fadeInAnimation?.Kill();
        m_fadeOutAnimation?.Kill();
        m_multiplierIncreaseAnimation?.Kill();
    }

    private void OnPlayerSpawned(VehicleController car)
    {
        if (!GameConfig.Multiplayer || car.GetComponent<NetworkView>()?.IsMine == true) player = car;
    }

    protected override void OnUpdate()
    {
        var car = player;
        if (!car.IsAlive()) return;
        if (!inDrift)
        {
            if (car!.DriftingNow) inDrift = true;
            return;
        }
        float dt = Time.DeltaTime;
        multiplierProgressValue += dt / SecondsPerStep / currentMultiplier;
        if (multiplierProgressValue >= 1f && currentMultiplier < MaxMultiplier)
        {
            currentMultiplier++;
            multiplierProgressValue = 0f;
            m_multiplierIncreaseAnimation?.Restart();
        }
        if (MultiplierProgress is not null) MultiplierProgress.FillAmount = multiplierProgressValue;
        if (car!.DriftingNow && car.Direction == 1)
        {
            currentScore += dt * 30f * curve.Evaluate(car.DriftAngle * 90f / 45f) * currentMultiplier;
            ShowScore();
            notInDriftElapsed = 0f;
            if (currentScore >= ShowFrom && canvasGroup is { Alpha: 0f })
            {
                m_fadeOutAnimation?.Pause();
                m_fadeInAnimation?.Restart();
            }
        }
        else
        {
            notInDriftElapsed += dt;
            if (notInDriftElapsed >= EndAfter) BreakDrift();
        }
    }

    /// <summary>Ends the drift: pays a score above 20 (its whole part) and fades the panel out.</summary>
    public void BreakDrift()
    {
        float score = currentScore;
        int multiplier = currentMultiplier;
        inDrift = false;
        currentMultiplier = 1;
        multiplierProgressValue = 0f;
        notInDriftElapsed = 0f;
        int paid = 0;
        if (currentScore > PayAbove)
        {
            m_fadeInAnimation?.Pause();
            m_fadeOutAnimation?.Restart();
            paid = (int)currentScore;
            GameConfig.XP += paid;
        }
        currentScore = 0f;
        OnDriftEnded?.Invoke(score, multiplier, paid);
    }

    /// <summary>The running score in the invariant culture, each whole number formatted once.</summary>
    private void ShowScore()
    {
        if (XP is null) return;
        int whole = (int)MathF.Round(currentScore, MidpointRounding.AwayFromZero);
        if (whole == m_shownScore) return;
        m_shownScore = whole;
        if (!m_scoreTexts.TryGetValue(whole, out var text))
        {
            text = whole.ToString("N0", CultureInfo.InvariantCulture) + "XP";
            m_scoreTexts[whole] = text;
        }
        XP.Text = text;
    }

    /// <summary>At the end of each fade: the labels as they stand, the score in the player's own culture.</summary>
    private void UpdateTexts()
    {
        m_shownScore = -1;
        if (XP is not null) XP.Text = currentScore.ToString("N0", CultureInfo.CurrentCulture) + "XP";
        if (Multiplier is not null) Multiplier.Text = MultiplierText(currentMultiplier);
        if (MultiplierProgress is not null) MultiplierProgress.FillAmount = 0f;
    }

    private static string MultiplierText(int multiplier) => multiplier switch
    {
        1 => "x1",
        2 => "x2",
        3 => "x3",
        4 => "x4",
        _ => "x5",
    };
}
