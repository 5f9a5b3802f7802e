using System.Globalization;
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Analytics;

namespace Lanecraft.Game.Routes;

/// <summary>
/// The result panel of a lesson: on finishing it grades the drive, turns the grade into stars and an XP reward,
/// pays the reward and shows the panel with its stars flying in; on failing it shows the panel in failure
/// style; on a restart it hides again and gives the driving controls back.
/// </summary>
public sealed class FinishLayout : Component
{
    public const string CompleteFormat = "LEVEL COMPLETE <color=#FFE07A>+{0}XP</color>";
    public const string FailedText = "LEVEL FAILED";
    public const string InstructorText = "INSTRUCTOR'S DRIVE";
    public const float FadeSeconds = 0.5f;
    public const float StarSeconds = 0.5f;
    public const float StarStartScale = 10f;

    private RouteManager? m_rm;
    private float m_layoutAlpha = 1f;
    private Sequence? m_stars;

    public Color FinishColor { get; set; } = new(0.55f, 1f, 0.55f);

    public Color LoseColor { get; set; } = new(1f, 0.35f, 0.3f);

    public GameObject? Stars { get; set; }

    public Image? Star1 { get; set; }

    public Image? Star2 { get; set; }

    public Image? Star3 { get; set; }

    /// <summary>The on-screen driving controls, hidden while the panel shows; they carry a canvas group.</summary>
    public GameObject? ControlsTransform { get; set; }

    /// <summary>The panel itself; it carries a canvas group.</summary>
    public GameObject? Layout { get; set; }

    public Label? Text { get; set; }

    public Button? NextLevelButton { get; set; }

    /// <summary>Where the keys start when there is no next lesson (a failed drive, the instructor's).</summary>
    public Button? RestartLevelButton { get; set; }

    /// <summary>Stars shown by the last result (0 after a failure).</summary>
    public int ShownStars { get; private set; }

    /// <summary>XP paid by the last result.</summary>
    public int PaidReward { get; private set; }

    /// <summary>3 for a perfect grade, 2 from 0.6, else 1.</summary>
    public static int GetStars(float f) => f == 1f ? 3 : f >= 0.6f ? 2 : 1;

    /// <summary>The XP for a route's reward and a number of stars, rounded to tens with halves to the even ten.</summary>
    public static int Reward(int routeReward, int stars)
    {
        float share = stars == 3 ? 1f : stars == 2 ? 0.5f : 0.15f;
        float raw = routeReward * share;
        return (int)MathF.Round(raw / 10f, MidpointRounding.ToEven) * 10;
    }

    public static string Headline(int reward) =>
        string.Format(CultureInfo.InvariantCulture, CompleteFormat, reward.ToString("N0", CultureInfo.InvariantCulture));

    protected override void OnCreate()
    {
        m_rm = Engine.FindObjectOfType<RouteManager>();
        var group = Layout?.GetComponent<CanvasGroup>();
        if (group is not null) m_layoutAlpha = group.Alpha;
        Layout?.SetActive(false);
        NextLevelButton?.OnClick.AddListener(NextLevel);
    }

    protected override void OnDestroy() => NextLevelButton?.OnClick.RemoveListener(NextLevel);

    protected override void OnEnable()
    {
        GameController.OnFinish += HandleFinish;
        GameController.OnLose += HandleLose;
        GameController.OnGameRestart += HandleRestart;
    }

    protected override void OnDisable()
    {
        GameController.OnFinish -= HandleFinish;
        GameController.OnLose -= HandleLose;
        GameController.OnGameRestart -= HandleRestart;
    }

    public void NextLevel() => m_rm?.LoadNext();

    private void HandleFinish()
    {
        if (InstructorDrive.Driving)
        {
            ShowInstructorFinish();
            return;
        }
        float g = m_rm?.CalculateLevelGrade() ?? 0f;
        int routeReward = m_rm?.CurrentRoute?.Reward ?? 0;
        int s = GetStars(g);
        int x = Reward(routeReward, s);
        if (Text is not null)
        {
            Text.Color = FinishColor;
            Text.Text = Headline(x);
        }
        GameConfig.XP += x;
        PaidReward = x;
        NextLevelButton?.GameObject.SetActive(m_rm?.IsNextAvailable() ?? false);
        ShowStars(s);
        AnalyticsService.NewDesignEvent("Game:Level:Complete", g);
        OpenPanel();
        ChooseFirst();
    }

    private void HandleLose()
    {
        AnalyticsService.NewDesignEvent("Game:Level:Failed");
        ShowWithoutStars(LoseColor, FailedText);
    }

    /// <summary>The instructor parked: the panel says so, without stars, reward or a next lesson (the player has yet to drive it).</summary>
    private void ShowInstructorFinish() => ShowWithoutStars(FinishColor, InstructorText);

    /// <summary>The panel with a headline and no stars, reward or next lesson.</summary>
    private void ShowWithoutStars(Color color, string headline)
    {
        if (Text is not null)
        {
            Text.Color = color;
            Text.Text = headline;
        }
        m_stars?.Kill();
        Stars?.SetActive(false);
        ShownStars = 0;
        PaidReward = 0;
        OpenPanel();
        NextLevelButton?.GameObject.SetActive(false);
        ChooseFirst();
    }

    /// <summary>The keys and the pad start on NEXT, or on RESTART when there is no next lesson.</summary>
    private void ChooseFirst()
    {
        if (Layout?.GetComponent<NavigationPanel>() is { } panel)
            panel.First = NextLevelButton is { GameObject.ActiveSelf: true } ? NextLevelButton : RestartLevelButton;
    }

    private void HandleRestart()
    {
        m_stars?.Kill();
        Layout?.SetActive(false);
        if (ControlsTransform is null) return;
        Engine.Tweens.Kill(ControlsTransform);
        ControlsTransform.SetActive(true);
        var group = ControlsTransform.GetComponent<CanvasGroup>();
        if (group is not null) group.Alpha = 1f;
    }

    private void OpenPanel()
    {
        var tweens = Engine.Tweens;
        if (ControlsTransform is not null)
        {
            var controls = ControlsTransform;
            var group = controls.GetComponent<CanvasGroup>();
            if (group is null) controls.SetActive(false);
            else group.TweenAlpha(0f, FadeSeconds).SetTarget(controls).OnComplete(() => controls.SetActive(false));
        }
        if (Layout is null) return;
        Layout.SetActive(true);
        var panel = Layout.GetComponent<CanvasGroup>();
        if (panel is null) return;
        panel.Alpha = 0f;
        panel.TweenAlpha(m_layoutAlpha, FadeSeconds).From(0f).SetTarget(Layout);
    }

    /// <summary>Shows the first s stars one after another, each fading in while shrinking from ten times its size.</summary>
    private void ShowStars(int s)
    {
        m_stars?.Kill();
        ShownStars = s;
        Stars?.SetActive(true);
        Image?[] stars = [Star1, Star2, Star3];
        foreach (var star in stars) star?.GameObject.SetActive(false);
        var tweens = Engine.Tweens;
        var sequence = tweens.Sequence();
        for (int i = 0; i < s && i < stars.Length; i++)
        {
            var star = stars[i];
            if (star is null) continue;
            sequence.AppendCallback(() =>
            {
                star.GameObject.SetActive(true);
                star.Alpha = 0f;
                star.Transform.LocalScale = new Vector3(StarStartScale);
            });
            sequence.Append(star.TweenAlpha(1f, StarSeconds).From(0f));
            sequence.Join(star.Transform.TweenScale(1f, StarSeconds).From(new Vector3(StarStartScale)));
        }
        m_stars = sequence;
    }
}
