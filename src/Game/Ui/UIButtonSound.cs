/*
 * Hooks one listener to a toggle or else a button at creation, routes both to the same sound call,
 * and unhooks at destruction.
 */
using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Game.Ui;

/// <summary>A click sound on a button, or on a toggle when it is switched on.</summary>
public sealed class UIButtonSound : Component
{
    private Toggle? m_toggle;
    private Button? m_button;

    public AudioClip? Sound { get; set; }

    protected override void OnCreate()
    {
        // Sound must be set before this runs; without it no listener is added.
        if (Sound is null) return;
        m_toggle = GetComponent<Toggle>();
        if (m_toggle is not null)
        {
            m_toggle.OnValueChanged.AddListener(OnToggle);
            // A toggle takes precedence, so a button beside it is left unhooked.
            return;
        }
        m_button = GetComponent<Button>();
        m_button?.OnClick.AddListener(OnClick);
    }

    protected override void OnDestroy()
    {
        m_toggle?.OnValueChanged.RemoveListener(OnToggle);
        m_button?.OnClick.RemoveListener(OnClick);
    }

    private void OnToggle(bool on)
    {
        if (on) OnClick();
    }

    private void OnClick() => GlobalSoundManager.PlayUISound(Sound, 1f);
}
