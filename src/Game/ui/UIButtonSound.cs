using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Game.UI;

/// <summary>A click sound on a button, or on a toggle when it is switched on.</summary>
public sealed class UIButtonSound : Component
{
    public AudioClip? Sound { get; set; }

    protected override void OnCreate()
    {
        if (Sound is null) return;
        if (GetComponent<Toggle>() is { } toggle) toggle.ValueChanged += OnToggle;
        else if (GetComponent<Button>() is { } button) button.Clicked += OnClick;
    }

    protected override void OnDestroy()
    {
        if (GetComponent<Toggle>() is { } toggle) toggle.ValueChanged -= OnToggle;
        if (GetComponent<Button>() is { } button) button.Clicked -= OnClick;
    }

    private void OnToggle(bool on)
    {
        if (on) OnClick();
    }

    private void OnClick() => GlobalSoundManager.PlayUISound(Sound, 1f);
}
