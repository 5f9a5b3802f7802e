using Lanecraft.Game.Session;

namespace Lanecraft.Game.Settings;

/// <summary>The frame-rate level; the window's frame-rate target follows at once.</summary>
public sealed class ConfigFPSSettings : ConfigOptionGroup
{
    protected override int Stored => GameConfig.FPSLevel;

    protected override void Write(int value)
    {
        GameConfig.FPSLevel = value;
        Engine.Quality.TargetFrameRate = GameConfig.FrameRate(value);
    }
}
