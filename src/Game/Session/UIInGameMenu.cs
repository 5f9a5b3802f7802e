using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Platform.Networking;

namespace Lanecraft.Game.Session;

/// <summary>
/// The pause menu of a drive: a main page (resume, restart, controls, settings, quit), the control-scheme page
/// and the settings page. It fades in and out in real time (the game is paused behind it), switches the city
/// view off while it shows offline, and carries out resume, restart and quit. It does not pause the session
/// itself: whatever opens it pauses the session first.
/// </summary>
public sealed class UIInGameMenu : Component
{
    private CanvasGroup? m_canvasGroup;
    private Sequence? m_enableTweenSequence;
    private Sequence? m_disableTweenSequence;
    private float m_fadeTime = 0.15f;
    private Selectable? m_mainFirst;

    /// <summary>Back from a sub-page to the main page; hidden on the main page.</summary>
    public Button? BackButton { get; set; }

    /// <summary>Restarts the lesson; not clickable in online play.</summary>
    public Button? RestartButton { get; set; }

    /// <summary>The panel's title: it names the page shown.</summary>
    public Label? Title { get; set; }

    public const string MainTitle = "PAUSED";
    public const string ControlsTitle = "CONTROLS";
    public const string SettingsTitle = "SETTINGS";

    public GameObject? MainContainer { get; set; }

    public GameObject? ControlChangeContainer { get; set; }

    public GameObject? ConfigMenuContainer { get; set; }

    /// <summary>The camera that draws the city.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>What draws behind the menu offline while the city is off; it goes in online play.</summary>
    public GameObject? UICamera { get; set; }

    /// <summary>The still, blurred picture of the city behind the menu, taken as the menu opens (before the city view goes off).</summary>
    public GameObject? Backdrop { get; set; }

    /// <summary>The main page is the one shown (the controls and settings pages are not).</summary>
    public bool OnMainPage => MainContainer?.ActiveSelf ?? true;

    protected override void OnCreate()
    {
        m_canvasGroup = GetComponent<CanvasGroup>();
        bool online = GameConfig.Multiplayer;
        var tweens = Engine.Tweens;
        var group = m_canvasGroup;

        var show = tweens.Sequence().AppendCallback(() => GameObject.SetActive(true));
        if (group is not null) show.Append(group.TweenAlpha(1f, m_fadeTime).From(0f));
        if (!online) show.AppendCallback(() => MainCamera?.GameObject.SetActive(false));
        m_enableTweenSequence = show.SetUpdate(unscaledTime: true).SetAutoKill(false).Paused();

        var hide = tweens.Sequence()
            .AppendCallback(() => MainCamera?.GameObject.SetActive(true))
            .AppendCallback(() =>
            {
                if (group is not null) group.Interactable = false;
            });
        if (group is not null) hide.Append(group.TweenAlpha(0f, m_fadeTime).From(1f));
        hide.AppendCallback(() =>
        {
            Backdrop?.SetActive(false);
            GameObject.SetActive(false);
        });
        m_disableTweenSequence = hide.SetUpdate(unscaledTime: true).SetAutoKill(false).Paused();

        if (online && UICamera is not null) Engine.Destroy(UICamera);
    }

    protected override void OnEnable()
    {
        Backdrop?.SetActive(true);
        m_enableTweenSequence?.Rewind();
        m_enableTweenSequence?.Play();
        OpenMain();
        if (m_canvasGroup is not null) m_canvasGroup.Interactable = true;
        if (RestartButton is not null) RestartButton.Interactable = !GameConfig.Multiplayer;
    }

    protected override void OnDestroy()
    {
        m_enableTweenSequence?.Kill();
        m_disableTweenSequence?.Kill();
    }

    /// <summary>Shows the menu (its show animation plays as it becomes active).</summary>
    public void Open()
    {
        // A hide still under way would switch the menu off again after it showed.
        m_disableTweenSequence?.Pause();
        GameObject.SetActive(true);
    }

    public void Resume()
    {
        GameController.Instance?.Unpause();
        m_enableTweenSequence?.Pause();
        m_disableTweenSequence?.Rewind();
        m_disableTweenSequence?.Play();
    }

    public void RestartLevel()
    {
        GameController.Instance?.Restart();
        Resume();
    }

    /// <summary>Leaves the level: offline straight to the main menu; online the room is left first and the main menu follows.</summary>
    public void Quit()
    {
        Engine.Tweens.KillAll();
        Time.TimeScale = 1f;
        if (GameConfig.Multiplayer && NetworkClient.Instance is { } client && client.LeaveRoom()) return;
        LevelLoader.LoadMainMenu();
    }

    public void OpenMain() => Show(MainContainer, MainTitle, back: false);

    public void OpenControls() => Show(ControlChangeContainer, ControlsTitle, back: true);

    public void OpenConfigMenu() => Show(ConfigMenuContainer, SettingsTitle, back: true);

    private void Show(GameObject? page, string title, bool back)
    {
        if (Title is not null) Title.Text = title;
        MainContainer?.SetActive(page == MainContainer);
        ControlChangeContainer?.SetActive(page == ControlChangeContainer);
        ConfigMenuContainer?.SetActive(page == ConfigMenuContainer);
        BackButton?.GameObject.SetActive(back);
        // The keys' focus starts a page on its first widget (the main page on RESUME), not where the last page's stood.
        if (GetComponent<NavigationPanel>() is { } navigation)
        {
            m_mainFirst ??= navigation.First;
            navigation.First = page == MainContainer ? m_mainFirst : page?.GetComponentInChildren<Selectable>();
        }
    }
}
