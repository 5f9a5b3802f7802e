using Lanecraft.Content.Lessons;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Traffic;

namespace Lanecraft.Game.Tests;

/// <summary>
/// Starts the game's real scenes at the main menu, as a first start of the process, and forgets that start again
/// afterwards so the next test starts fresh too. With <c>realCity</c> false the flat test city stands in.
/// </summary>
public abstract class RealScenesTest : GameTest
{
    protected RealScenesTest(bool realCity) => RealScenes.StartAtMainMenu(Engine, Host, realCity);

    protected static void Click(GameObject? go) => go!.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>Career, then the first lesson of the list, until its car stands at the start; the city's traffic is held off.</summary>
    protected CarSpawner StartFirstLesson()
    {
        Click(Engine.Find(MainMenuStack.CareerButtonName));
        Assert.True(Host.RunUntil(() => Engine.FindObjectOfType<SelectLevelBehaviour>() is { IsOpen: true }, 120));
        var list = Engine.FindObjectOfType<SelectLevelBehaviour>()!;
        Assert.Equal(10, list.Buttons.Count);
        Click(list.Buttons[0].GameObject);
        Assert.True(Host.RunUntil(() => Engine.FindObjectOfType<CarSpawner>()?.Player is not null && Engine.FindObjectOfType<LevelLoader>() is null, 900));
        Engine.FindObjectOfType<TrafficSpawner>()!.CarCount = 0;
        return Engine.FindObjectOfType<CarSpawner>()!;
    }

    public override void Dispose()
    {
        RealScenes.Forget();
        base.Dispose();
    }
}
