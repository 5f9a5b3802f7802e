using Lanecraft.Engine;
using Lanecraft.Game.Garage;

namespace Lanecraft.Content.Garage;

/// <summary>The garage in the main-menu scene: the showroom stage, its camera rig, and the garage's menus in the stack.</summary>
public static class GarageContent
{
    /// <param name="menus">The menu stack's object, under which the garage's menus go.</param>
    /// <param name="camera">The scene's camera, which orbits the showroom while a garage menu is open.</param>
    /// <param name="backdrop">What covers the showroom in the other menus.</param>
    public static void Build(GameEngine engine, Transform menus, Camera camera, params GameObject[] backdrop)
    {
        var garage = ShowroomStage.Build(engine);
        var stage = garage.GameObject;
        // The showroom comes to life when the garage first opens, behind the screen flash, not at the menu's start.
        stage.SetActive(false);
        var rig = camera.GameObject.AddComponent<ShowroomCamera>();
        rig.Target = garage.SpawnPosition;
        camera.BackgroundColor = ShowroomLighting.Backdrop;
        // Before the menus' own open hooks, which want the car on show.
        GarageLayout.Build(menus).OnOpenCallback.AddListener(() => stage.SetActive(true));
        GarageLayout.BuildCustomize(menus).OnOpenCallback.AddListener(() => stage.SetActive(true));
        var cover = menus.GameObject.AddComponent<GarageBackdropSwitch>();
        cover.Showroom = stage;
        cover.Backdrop.AddRange(backdrop);
    }
}
