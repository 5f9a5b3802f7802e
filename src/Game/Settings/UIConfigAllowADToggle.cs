using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Settings;

/// <summary>"Show ads": off removes the banner and stops interstitials at once; rewarded videos stay on offer.</summary>
public sealed class UIConfigAllowADToggle : Component
{
    protected override void OnCreate()
    {
        if (GetComponent<Toggle>() is not { } toggle) return;
        toggle.SetIsOnWithoutNotify(GameConfig.AllowAD);
        toggle.OnValueChanged.AddListener(static allowed => GameConfig.AllowAD = allowed);
    }
}
