using Lanecraft.Engine;
using Lanecraft.Game.Audio;
using Lanecraft.Platform.Traffic;
using static Lanecraft.Content.Audio.ClipMaker;

namespace Lanecraft.Content.Audio;

/// <summary>What the scenes add to be heard: the menu's music; in play the city's ambience, the nearest traffic's engines, the crossings' ticks, and free ride's music.</summary>
public static class SceneSounds
{
    public const string CrossingTick = "Sounds/City/CrossingTick";

    public static void Menu(GameEngine engine) => new GameObject(engine, "MenuMusic").AddComponent<MusicCue>().Song = Songs.Menu;

    public static void Gameplay(GameEngine engine)
    {
        var cue = new GameObject(engine, "DrivingMusic").AddComponent<MusicCue>();
        cue.Song = Songs.FreeRide;
        cue.FreeRideOnly = true;
        var city = new GameObject(engine, "CitySound");
        city.AddComponent<CityAmbience>();
        city.AddComponent<TrafficEngineVoices>().Characters =
        [
            CarSounds.EngineOf("Sedan_3"), CarSounds.EngineOf("Hatch_1"), CarSounds.EngineOf("Suv_1"), CarSounds.EngineOf("Van_1"),
        ];
        var resources = engine.Resources;
        if (!resources.Exists(CrossingTick)) resources.Register(CrossingTick, Make("CrossingTick", 0.03f, (t, n) => Click(t, 0f, 1400f, n, 260f) * 0.8f, 9));
        city.AddComponent<CrossingTicks>().Tick = resources.Load<AudioClip>(CrossingTick);
    }
}
