using Lanecraft.Game.Session;

namespace Lanecraft.Game.Settings;

/// <summary>Window (0) or full screen (1), switched at once.</summary>
public sealed class ConfigWindowModeSettings : ConfigOptionGroup
{
    protected override int Stored => GameConfig.FullScreen ? 1 : 0;

    protected override void Write(int value) => GameConfig.FullScreen = value == 1;
}
