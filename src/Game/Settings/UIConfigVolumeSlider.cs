using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Game.Settings;

/// <summary>A volume slider: every change is stored at once (and reaches the mixer); it starts at the stored volume.</summary>
public abstract class UIConfigVolumeSlider : Component
{
    protected abstract float Volume { get; set; }

    protected override void OnCreate()
    {
        if (GetComponent<Slider>() is not { } slider) return;
        slider.OnValueChanged.AddListener(v => Volume = v);
        slider.Value = Volume;
    }
}

/// <summary>The effects (and interface) volume.</summary>
public sealed class UIConfigMusicSFXSlider : UIConfigVolumeSlider
{
    protected override float Volume
    {
        get => Session.GameConfig.SFXVolume;
        set => Session.GameConfig.SFXVolume = value;
    }
}

/// <summary>The music volume.</summary>
public sealed class UIConfigMusicVolumeSlider : UIConfigVolumeSlider
{
    protected override float Volume
    {
        get => Session.GameConfig.MusicVolume;
        set => Session.GameConfig.MusicVolume = value;
    }
}
