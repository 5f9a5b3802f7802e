using Lanecraft.Content.City;
using Lanecraft.Content.Scenes;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Social;

namespace Lanecraft.Game.Tests;

/// <summary>
/// Starts the game's real scenes at the main menu, as a first start of the process, and forgets that start again
/// afterwards so the next test starts fresh too. With <c>realCity</c> false the flat test city stands in.
/// </summary>
public abstract class RealScenesTest : GameTest
{
    protected RealScenesTest(bool realCity)
    {
        MainMenuInitGame.ForgetFirstStart();
        SocialService.Reset();
        if (realCity) CityCatalogue.Register(Engine);
        SpineCatalogue.Register(Engine);
        Engine.Scenes.Load(SpineCatalogue.FirstScene);
        Host.RunFrames(1);
    }

    public override void Dispose()
    {
        MainMenuInitGame.ForgetFirstStart();
        SocialService.Reset();
        base.Dispose();
    }
}
