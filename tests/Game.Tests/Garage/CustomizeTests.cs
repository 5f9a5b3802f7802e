/*
 * Checks the customize menu on top of the real garage: what a change costs, what paying stores,
 * and what leaving undoes. Each test opens the garage first and the customize menu second, then
 * drives the menu through its toggles, its one shared slider and its colour handler. Changes
 * preview on the car at once, but reach the settings store only through an apply button.
 * Assertions therefore look at three places: the menu's list of changes, the car on show and the
 * stored values.
 */
using Lanecraft.Engine;
using Lanecraft.Game.Garage;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;
using Lanecraft.Game.Vehicle;
using Mode = Lanecraft.Game.Garage.GarageCustomizeMenuBehaviour.Mode;

namespace Lanecraft.Game.Tests.Garage;

public sealed class CustomizeTests : GarageTest
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// The price counts kinds of change, at 5 gold or 10000 XP each, so moving the same slider
    /// again adds nothing.
    /// </summary>
    [Fact]
    public void Each_changed_setting_costs_once_however_often_it_changes()
    {
        GameConfig.Gold = 20;
        OpenGarage();
        OpenCustomize();
        var menu = Customize;
        Assert.False(menu.ApplyGoldButton!.GameObject.ActiveSelf);

        // Opening an editor is no change; moving the slider is, even back to where it started.
        menu.FrontCamberToggle(true);
        Assert.Empty(menu.Changes);
        menu.Slider!.Value = 0.5f;
        Assert.Equal(5f, menu.FCamber);
        Assert.All(Wheels(front: true), w => Assert.Equal(5f, w.Camber));
        // Camber runs linearly along the slider: 0.5 gave 5 degrees and 0.25 is 0 again, yet the
        // change stays listed and charged.
        menu.Slider.Value = 0.25f;
        Assert.Equal([Mode.FCamber], menu.Changes);
        Assert.Equal((5, 10000), (menu.GetGoldAmount(), menu.GetXPAmount()));
        Assert.Equal("5", menu.ApplyGoldText!.Text);
        Assert.Equal("XP 10000", menu.ApplyXPText!.Text);

        menu.OnColorValueChanged(Red);
        // The slider now edits rear camber; each toggle points it at another setting.
        menu.RearCamberToggle(true);
        menu.Slider.Value = 0.1f;
        menu.FrontSpringToggle(true);
        menu.Slider.Value = 0.2f;
        menu.OnColorValueChanged(new Color(0.9f, 0f, 0f, 1f));
        // Four kinds in the order of their first change, so 4 × 5 = 20 gold. The second colour
        // adds no entry. The gold held is exactly enough, while the XP is not.
        Assert.Equal([Mode.FCamber, Mode.Color, Mode.RCamber, Mode.FSpring], menu.Changes);
        Assert.Equal((20, 40000), (menu.GetGoldAmount(), menu.GetXPAmount()));
        Assert.True(menu.ApplyGoldButton.Interactable);
        Assert.False(menu.ApplyXPButton!.Interactable);
    }

    [Fact]
    public void Paying_stores_the_changes_and_closes_the_menu()
    {
        GameConfig.Gold = 20;
        OpenGarage();
        OpenCustomize();
        var menu = Customize;
        menu.OnColorValueChanged(Red);
        menu.RearCamberToggle(true);
        menu.Slider!.Value = 0f;
        menu.FrontSpringToggle(true);
        menu.Slider.Value = 1f;
        // Colour, rear camber and front spring make 3 × 5 = 15, which leaves 5 of the 20 gold.
        Assert.Equal(15, menu.GetGoldAmount());
        menu.ApplyGoldButton!.OnClick.Invoke();
        Host.RunFrames(1);
        Assert.Equal(5, GameConfig.Gold);
        var car = ShownCar;
        Assert.Equal(("FF0000FF", -5f, 0.3f), (car.SavedColorMain, car.RearCamber, car.FrontSpring));
        // Front camber was not edited, so paying leaves it at 0.
        Assert.Equal(0f, car.FrontCamber);
        Assert.True(Menu.IsOpen);
        Assert.Equal(Red, car.MainColor);
        Assert.All(Wheels(front: false), w => Assert.Equal(-5f, w.Camber));
    }

    [Fact]
    public void Leaving_without_paying_puts_the_car_back_as_stored_and_stores_nothing()
    {
        OpenGarage();
        // Taken before the menu opens, as the preview overwrites the paint on the car.
        var paint = ShownCar.MainColor;
        OpenCustomize();
        var menu = Customize;
        menu.OnColorValueChanged(Red);
        menu.RearCamberToggle(true);
        menu.Slider!.Value = 0f;
        menu.RearSpringToggle(true);
        menu.Slider.Value = 0f;
        Assert.Equal(Red, ShownCar.MainColor);
        MenuController.Instance!.CloseButtonPress();
        Host.RunFrames(1);
        Assert.True(Menu.IsOpen);
        // The car had no stored colour: it gets its own paint back, not the preview.
        Assert.Equal(paint, ShownCar.MainColor);
        Assert.All(Wheels(front: false), w => Assert.Equal((0f, 0.2f), (w.Camber, w.SuspensionDistance)));
        // Colour lives in the plain store and the wheel settings in the secure one, so both are
        // checked for stray keys.
        Assert.False(Engine.Prefs!.Plain.HasKey("Color_main_Sedan_3"));
        Assert.False(Engine.Prefs.Secure.HasKey("RearCamber_Sedan_3"));
        Assert.False(Engine.Prefs.Secure.HasKey("RearSpring_Sedan_3"));
        OpenCustomize();
        Assert.Empty(Customize.Changes);
    }

    // car, drive shown, siren shown
    [Theory]
    [InlineData("Sedan_3", false, false)]
    [InlineData("Police_1", true, true)]
    public void Drift_shows_on_a_car_not_driven_by_its_front_wheels_and_the_siren_on_a_car_that_can_carry_one(string car, bool drift, bool siren)
    {
        // Marked as bought before the garage opens, so the test can customize this car without
        // paying for it.
        VehicleKeys.Bought.Set(Engine.Prefs!, "Police_1", true);
        OpenGarage();
        BrowseTo(car);
        OpenCustomize();
        var menu = Customize;
        Assert.Equal(drift, menu.DriftButton!.GameObject.ActiveSelf);
        Assert.Equal(siren, menu.SirenButton!.GameObject.ActiveSelf);
        if (!drift) return;
        menu.OnDriftButtonClick();
        Assert.True(ShownCar.IsDrift);
        Assert.Equal(GarageCustomizeMenuBehaviour.DriftOnColor, menu.DriftButton.TargetGraphic!.Color);
        menu.OnSirenButtonClick();
        Assert.True(ShownCar.UseSiren);
        // Free: nothing to pay.
        Assert.Empty(menu.Changes);
    }

    /// <summary>
    /// Reads the wheels of the car on show at each call, so it follows a change of car.
    /// </summary>
    private Platform.Vehicles.VehicleWheel[] Wheels(bool front) => Array.FindAll(Showroom.Current!.AllWheelColliders, w => w.IsFront == front);
}
