using Lanecraft.Game.Audio;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Settings;

/// <summary>"In free ride": whether free ride plays its driving music; a change is heard at once.</summary>
public sealed class UIConfigFreeRideMusicToggle : UIConfigToggle
{
    protected override bool Stored => GameConfig.FreeRideMusic;

    protected override void Write(bool on)
    {
        GameConfig.FreeRideMusic = on;
        Engine.FindObjectOfType<MusicCue>()?.Apply();
    }
}
