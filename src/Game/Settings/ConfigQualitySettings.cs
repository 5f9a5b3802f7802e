using Lanecraft.Game.Session;

namespace Lanecraft.Game.Settings;

/// <summary>
/// The graphics grade; choosing one switches the automatic grade off and applies it at once in a drive, as the
/// start of a level would: the session's values, then the engine's quality level with its anti-aliasing.
/// </summary>
public sealed class ConfigQualitySettings : ConfigOptionGroup
{
    protected override int Stored => GameConfig.DeviceGrade;

    protected override void Write(int value)
    {
        GameConfig.DeviceGrade = value;
        GameConfig.AutoDeviceGrade = false;
        if (GameController.Instance is not { } game) return;
        game.ApplyQualitySettings();
        LevelLoader.SetGameQualitySettings();
    }
}
