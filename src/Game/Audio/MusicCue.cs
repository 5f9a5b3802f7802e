using Lanecraft.Engine;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Audio;

/// <summary>
/// Says what music a scene wants when it comes to life: its <see cref="Song"/>, or silence. A cue for free ride
/// only plays its song in free ride and while the player keeps the free-ride music on.
/// </summary>
public sealed class MusicCue : Component
{
    public Song? Song { get; set; }

    public bool FreeRideOnly { get; set; }

    protected override void OnStart() => Apply();

    /// <summary>Asks the player for this cue's song now (again after a setting changed).</summary>
    public void Apply()
    {
        bool wanted = !FreeRideOnly || (GameConfig.FreePlay && !GameConfig.Multiplayer && GameConfig.FreeRideMusic);
        MusicPlayer.For(Engine).Play(wanted ? Song : null);
    }
}
