using Lanecraft.Content.City;
using Lanecraft.Content.Scenes;
using Lanecraft.Engine;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Social;

namespace Lanecraft.Game.Tests;

/// <summary>The game's real scenes started at the main menu as a first start of the process, and that start forgotten again.</summary>
public static class RealScenes
{
    /// <summary>Registers the scenes (with the real city, or the flat test city standing in) and shows the main menu.</summary>
    public static void StartAtMainMenu(GameEngine engine, HeadlessHost host, bool realCity)
    {
        Forget();
        if (realCity) CityCatalogue.Register(engine);
        SpineCatalogue.Register(engine);
        engine.Scenes.Load(SpineCatalogue.FirstScene);
        host.RunFrames(1);
    }

    /// <summary>So that the next test starts fresh too.</summary>
    public static void Forget()
    {
        MainMenuInitGame.ForgetFirstStart();
        SocialService.Reset();
    }
}
