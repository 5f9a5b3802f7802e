/*
 * Plays Sound through GlobalSoundManager when the object's toggle turns on or its button is
 * clicked, subscribing on creation and unsubscribing on destruction.
 */
using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Game.UI;

/// <summary>A click sound on a button, or on a toggle when it is switched on.</summary>
public sealed class UIButtonSound : Component
{
    public AudioClip? Sound { get; set; }

    protected override void OnCreate()
    {
        // Sound must be set before creation; a clip assigned later finds no listener attached.
        if (Sound is null) return;
        // A toggle takes precedence, so an object with both components sounds only for the toggle.
        if (GetComponent<Toggle>() is { } toggle) toggle.OnValueChanged.AddListener(OnToggle);
        else if (GetComponent<Button>() is { } button) button.OnClick.AddListener(OnClick);
    }

    protected override void OnDestroy()
    {
        if (GetComponent<Toggle>() is { } toggle) toggle.OnValueChanged.RemoveListener(OnToggle);
        if (GetComponent<Button>() is { } button) button.OnClick.RemoveListener(OnClick);
    }

    private void OnToggle(bool on)
    {
        if (on) OnClick();
    }

    private void OnClick() => GlobalSoundManager.PlayUISound(Sound, 1f);
}
