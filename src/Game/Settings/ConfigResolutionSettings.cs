using Lanecraft.Game.Session;

namespace Lanecraft.Game.Settings;

/// <summary>The render resolution level (0 = 60 %, 1 = 75 %, 2 = full); choosing one switches the automatic choice off.</summary>
public sealed class ConfigResolutionSettings : ConfigOptionGroup
{
    protected override int Stored => GameConfig.Resolution;

    protected override void Write(int value)
    {
        GameConfig.Resolution = value;
        GameConfig.AutoResolution = false;
        GameController.Instance?.ApplyQualitySettings();
        Engine.FindObjectOfType<UIConfigRenderScaleSlider>(includeInactive: true)?.Refresh();
    }
}
