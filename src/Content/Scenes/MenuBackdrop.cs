using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Ui;

namespace Lanecraft.Content.Scenes;

/// <summary>
/// The backdrop a menu opened over the running game puts behind itself: a still, blurred picture of the city,
/// or online the dusk picture. It waits inactive; the pause menu activates it when it opens and deactivates it
/// when it closes. The main camera gets the blur it switches on for the still.
/// </summary>
public static class MenuBackdrop
{
    public const string ObjectName = "MenuBackdrop";

    /// <summary>Above the driving screen and the HUD, below the menus drawn over it.</summary>
    public const int SortingOrder = 40;

    /// <summary>Builds the backdrop, inactive; activate the returned object to show it.</summary>
    public static GameObject Build(GameEngine engine, Camera camera)
    {
        var blur = camera.GameObject.AddComponent<BlurEffect>();
        blur.Radius = 14f;
        blur.Vignette = 0.45f;
        blur.Enabled = false;

        var canvas = SceneParts.Canvas(engine, ObjectName, SortingOrder);
        var root = canvas.GameObject;
        root.SetActive(false);
        // Side by side, so the still can step aside for the online picture.
        var stillObject = SceneParts.Stretch(engine, "CityStill", root.Transform);
        var still = stillObject.AddComponent<RawImage>();
        still.Color = new Color(0.82f, 0.84f, 0.9f);
        still.RaycastTarget = false;
        var online = SceneParts.Stretch(engine, "OnlineBackdrop", root.Transform);
        online.SetActive(false);
        var picture = online.AddComponent<Image>();
        picture.Sprite = Pictures.Dusk("OnlineMenuBackdrop");
        picture.RaycastTarget = false;
        stillObject.AddComponent<MenuBackground>().MultiplayerMenuImage = online;
        return root;
    }
}
