using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Controls;

namespace Lanecraft.Game.Session;

/// <summary>
/// What opens and closes the pause menu during a drive: the pause key (Escape too), the gamepad's Start, the
/// pause button on the screen, and the window losing focus. Opening pauses the session; the same key (or the
/// menus' back, the pad's B) goes back from a sub-page, then resumes. The help key shows the controls help while driving.
/// </summary>
public sealed class PauseControl : Component
{
    private readonly Action m_onBindingsChanged;
    private readonly Action m_onPauseClick;
    private readonly Action m_onHelpClick;
    private Binding m_pause, m_help, m_back;
    private bool m_focused = true;

    public PauseControl()
    {
        m_onBindingsChanged = ReadBindings;
        m_onPauseClick = Toggle;
        m_onHelpClick = ToggleHelp;
    }

    public UIInGameMenu? Menu { get; set; }

    public Button? PauseButton { get; set; }

    /// <summary>The on-screen button that shows and hides the controls help.</summary>
    public Button? HelpButton { get; set; }

    /// <summary>The controls help shown over the drive.</summary>
    public GameObject? HelpPanel { get; set; }

    /// <summary>The pause menu is up (or on its way up or down while the session is paused).</summary>
    public bool Paused => GameController.Instance?.Paused ?? Menu is { GameObject.ActiveSelf: true };

    protected override void OnEnable()
    {
        KeyBindings.OnBindingsChanged += m_onBindingsChanged;
        PauseButton?.OnClick.AddListener(m_onPauseClick);
        HelpButton?.OnClick.AddListener(m_onHelpClick);
        ReadBindings();
        m_focused = Engine.Input.Focused;
    }

    protected override void OnDisable()
    {
        KeyBindings.OnBindingsChanged -= m_onBindingsChanged;
        PauseButton?.OnClick.RemoveListener(m_onPauseClick);
        HelpButton?.OnClick.RemoveListener(m_onHelpClick);
    }

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        bool focused = input.Focused;
        if (m_focused && !focused) Pause();
        m_focused = focused;
        bool pause = m_pause.Down(input) || (Paused && m_back.Down(input)), help = m_help.Down(input);
        if (!pause && !help) return;
        // Letters typed into the chat line are words, not the pause or help keys.
        if (Engine.UI.Events.TextEntryActive) return;
        if (Engine.FindObjectOfType<UIKeyRebinder>() is { TakesKeys: true }) return;
        // A full-screen ad takes the keys until it is closed.
        if (Ads.ADController.FullScreenAdOpen) return;
        if (pause) Toggle();
        else ToggleHelp();
    }

    /// <summary>Shows or hides the controls help over the drive (not over the pause menu).</summary>
    public void ToggleHelp()
    {
        if (!Paused && HelpPanel is not null) HelpPanel.SetActive(!HelpPanel.ActiveSelf);
    }

    /// <summary>Opens the menu, or goes back to its main page, or resumes.</summary>
    public void Toggle()
    {
        if (Menu is null) return;
        if (!Paused) Pause();
        else if (!Menu.OnMainPage) Menu.OpenMain();
        else Menu.Resume();
    }

    public void Pause()
    {
        if (Menu is null || Paused) return;
        HelpPanel?.SetActive(false);
        GameController.Instance?.Pause();
        Menu.Open();
    }

    private void ReadBindings()
    {
        m_pause = KeyBindings.Get(KeyBindings.Pause);
        m_help = KeyBindings.Get(KeyBindings.Help);
        m_back = KeyBindings.Get(KeyBindings.MenuBack);
    }
}
