using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Audio;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Settings;

/// <summary>"In free ride": whether free ride plays its driving music; a change is heard at once.</summary>
public sealed class UIConfigFreeRideMusicToggle : Component
{
    protected override void OnCreate()
    {
        if (GetComponent<Toggle>() is not { } toggle) return;
        toggle.SetIsOnWithoutNotify(GameConfig.FreeRideMusic);
        toggle.OnValueChanged.AddListener(Set);
    }

    private void Set(bool on)
    {
        GameConfig.FreeRideMusic = on;
        Engine.FindObjectOfType<MusicCue>()?.Apply();
    }
}
