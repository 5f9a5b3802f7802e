/*
 * Gives garage tests shortcuts to the menus, the showroom and its car, and opens, browses and
 * presses keys through the running engine.
 */
using Lanecraft.Game.Garage;
using Lanecraft.Game.Ui;
using Lanecraft.Game.Vehicle;

namespace Lanecraft.Game.Tests.Garage;

/// <summary>The real main menu with its garage, opened as a player opens it.</summary>
public abstract class GarageTest : RealScenesTest
{
    protected GarageTest()
        : base(realCity: false)
    {
    }

    /// <summary>
    /// Searched anew at each use, inactive objects included, so it also works while the menu is
    /// closed.
    /// </summary>
    protected GarageMenuBehaviour Menu => Engine.FindObjectOfType<GarageMenuBehaviour>(includeInactive: true)!;

    protected GarageCustomizeMenuBehaviour Customize => Engine.FindObjectOfType<GarageCustomizeMenuBehaviour>(includeInactive: true)!;

    protected Game.Garage.Garage Showroom => Menu.Showroom!;

    protected string Shown => Showroom.CurrentElement!.VehicleName;

    protected CarGamePlugin ShownCar => Showroom.Current!.GamePlugin()!;

    protected void OpenGarage()
    {
        MenuController.Open<GarageMenuBehaviour>();
        // Behind the screen flash.
        Assert.True(Host.RunUntil(() => Menu.IsOpen, 120));
    }

    /// <summary>
    /// Steps forward only, and gives up after ten cars so that an unknown id fails the assertion
    /// and does not loop for ever.
    /// </summary>
    protected void BrowseTo(string id)
    {
        for (int i = 0; i < 10 && Shown != id; i++) Menu.OnNextClick();
        Assert.Equal(id, Shown);
    }

    protected void OpenCustomize()
    {
        MenuController.Open<GarageCustomizeMenuBehaviour>();
        Host.RunFrames(1);
        Assert.True(Customize.IsOpen);
    }

    /// <summary>
    /// The frame after the release lets the engine see the key up, so a following Press counts as
    /// new.
    /// </summary>
    protected void Press(Engine.Input.Key key)
    {
        Engine.Input.SetKey(key, true);
        Host.RunFrames(1);
        Engine.Input.SetKey(key, false);
        Host.RunFrames(1);
    }
}
