using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Game.Settings;

/// <summary>The settings menu's two tabs: graphics and sound, and the controls. The menu always opens on the first.</summary>
public sealed class ConfigCategories : Component
{
    private bool m_started;

    public Toggle? MainConfigToggle { get; set; }

    public Toggle? ControlsToggle { get; set; }

    public GameObject? MainConfigGroup { get; set; }

    public GameObject? ControlsGroup { get; set; }

    protected override void OnStart()
    {
        MainConfigToggle?.OnValueChanged.AddListener(on => Tab(on, MainConfigToggle, MainConfigGroup));
        ControlsToggle?.OnValueChanged.AddListener(on => Tab(on, ControlsToggle, ControlsGroup));
        ShowMain();
        m_started = true;
    }

    // Every opening shows the main panel, not only the first.
    protected override void OnEnable()
    {
        if (m_started) ShowMain();
    }

    public void DisableAll()
    {
        MainConfigGroup?.SetActive(false);
        ControlsGroup?.SetActive(false);
    }

    private void ShowMain()
    {
        DisableAll();
        if (MainConfigToggle is null) return;
        MainConfigToggle.IsOn = true;
        Tab(true, MainConfigToggle, MainConfigGroup);
    }

    private void Tab(bool on, Toggle toggle, GameObject? group)
    {
        DisableAll();
        if (on) group?.SetActive(true);
        toggle.Interactable = !on;
    }
}
