using Lanecraft.Game.Session;

namespace Lanecraft.Game.Settings;

/// <summary>"Show ads": off removes the banner and stops interstitials at once; rewarded videos stay on offer.</summary>
public sealed class UIConfigAllowADToggle : UIConfigToggle
{
    protected override bool Stored => GameConfig.AllowAD;

    protected override void Write(bool on) => GameConfig.AllowAD = on;
}
