using Lanecraft.Game.Session;

namespace Lanecraft.Game.Settings;

/// <summary>The graphics grade; choosing one switches the automatic grade off and applies it at once in a drive.</summary>
public sealed class ConfigQualitySettings : ConfigOptionGroup
{
    protected override int Stored => GameConfig.DeviceGrade;

    protected override void Write(int value)
    {
        GameConfig.DeviceGrade = value;
        GameConfig.AutoDeviceGrade = false;
        GameController.Instance?.ApplyQualitySettings();
    }
}
