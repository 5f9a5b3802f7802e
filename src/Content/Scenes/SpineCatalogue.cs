using Lanecraft.Content.Lessons;
using Lanecraft.Engine;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Audio;

namespace Lanecraft.Content.Scenes;

/// <summary>
/// Registers the game's spine with an engine: the mixer, the interface sounds, and the scenes "MainMenu"
/// (the first scene: load it to start the game), "Level" and "MainGamePlayScene". Call it after the cities
/// are registered: while no "City_1" exists it registers the flat stand-in under that name.
/// </summary>
public static class SpineCatalogue
{
    public const string ClickSound = "Sounds/UI/Click";
    public const string TransitionSound = "Sounds/UI/Whoosh";
    public const string FirstScene = LevelLoader.MainMenuScene;

    public static void Register(GameEngine engine)
    {
        var resources = engine.Resources;
        InGameMixer.Register(resources);
        if (!resources.Exists(ClickSound)) resources.Register(ClickSound, SoundSynth.Click());
        if (!resources.Exists(TransitionSound)) resources.Register(TransitionSound, SoundSynth.Whoosh());
        LessonCatalogue.Register(engine);
        Multiplayer.OnlineTemplates.Register(resources);

        var scenes = engine.Scenes;
        scenes.Register(LevelLoader.MainMenuScene, _ => MainMenuScene.Build(engine));
        scenes.Register(LevelLoader.LoadingScene, _ => LoadingScene.Build(engine));
        scenes.Register(LevelLoader.GameplayScene, _ => GameplayScene.Build(engine));
        if (!scenes.Exists(MainMenuScene.FreeRideCity)) scenes.Register(MainMenuScene.FreeRideCity, _ => FlatTestCity.Build(engine));
    }
}
