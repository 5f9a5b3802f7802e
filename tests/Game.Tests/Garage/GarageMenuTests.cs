/*
 * Checks the garage as a player uses it: browsing, buying with XP or gold, unlocking by sharing,
 * the keyboard, the car on its stand and the showroom camera. Money is put into GameConfig before
 * the garage opens, and the helpers of the base class then open it and browse to a car. A purchase
 * is judged by its whole trail: the bought flag, the current vehicle, both balances, the design
 * event and the buttons shown. Handlers on static events and the thread's culture are restored in
 * finally blocks.
 */
using System.Globalization;
using Lanecraft.Engine.Input;
using Lanecraft.Game.Garage;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Social;

namespace Lanecraft.Game.Tests.Garage;

public sealed class GarageMenuTests : GarageTest
{
    [Fact]
    public void On_a_fresh_install_only_the_free_car_is_owned_and_it_needs_no_stored_flag()
    {
        OpenGarage();
        var list = Showroom.AvailableVehicles!.List;
        Assert.Equal(["Sedan_3"], list.Where(e => e.Bought).Select(e => e.VehicleName));
        // Ownership of the free car does not come from the store, so the missing key must not make
        // it look unowned.
        Assert.False(Engine.Prefs!.Secure.HasKey("V_Bought_Sedan_3"));
        // A car offered only for sharing is not for sale in either currency, and not free.
        var van = Showroom.AvailableVehicles.Get("Van_1")!;
        Assert.Equal((0, -1, true), (van.Price, van.PriceGold, van.FacebookOpen));
        Assert.Equal("Sedan_3", Shown);
        // The free car is the first in the list, so there is nothing to go back to.
        Assert.False(Menu.PrevButton!.GameObject.ActiveSelf);
        Assert.False(Menu.BuyButton!.GameObject.ActiveSelf);
        Assert.True(Menu.CustomizeButton!.GameObject.ActiveSelf);
    }

    // car, price, XP held, gold held, pays with, bought
    [Theory]
    [InlineData("Hatch_1", 2500, 2499, 20, "XP", false)]
    [InlineData("Hatch_1", 2500, 2500, 20, "XP", true)]
    [InlineData("Compact_2", 1500, 0, 1499, "Gold", false)]
    [InlineData("Compact_2", 1500, 0, 1500, "Gold", true)]
    public void A_car_is_bought_only_when_the_player_has_its_price(string car, int price, int xp, int gold, string currency, bool bought)
    {
        GameConfig.XP = xp;
        GameConfig.Gold = gold;
        OpenGarage();
        BrowseTo(car);
        // Looking at a car that is not owned does not make it the current vehicle; only a purchase
        // does.
        Assert.Equal("Sedan_3", GameConfig.CurrentVehicle);
        if (currency == "XP")
        {
            // The XP button goes dead when the price is out of reach, but the handler is called
            // all the same, so its own check of the balance is tested too.
            Assert.Equal(xp >= price, Menu.BuyButton!.Interactable);
            Menu.OnBuyButtonClick();
        }
        else
        {
            // Unlike the XP button, this one stays usable even with 1499 of 1500 gold, so the
            // refusal has to come from the click handler.
            Assert.True(Menu.BuyGoldButton!.Interactable);
            Menu.OnBuyGoldButtonClick();
        }
        Assert.Equal(bought, Showroom.CurrentElement!.Bought);
        Assert.Equal(bought, Engine.Prefs!.Secure.GetBool("V_Bought_" + car));
        Assert.Equal(bought ? car : "Sedan_3", GameConfig.CurrentVehicle);
        // The buying rows hold exactly the price, so the balance used drops to 0. The other
        // balance, such as the 20 gold in the XP rows, must not move.
        Assert.Equal(currency == "XP" && bought ? 0 : xp, GameConfig.XP);
        Assert.Equal(currency == "Gold" && bought ? 0 : gold, GameConfig.Gold);
        Assert.Equal(bought ? ["Garage:Buy:" + currency + ":" + car] : [], DesignEvents.Where(e => e.StartsWith("Garage:")));
        Assert.Equal(bought, Menu.CustomizeButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_car_for_both_currencies_shows_both_prices_and_either_purchase_hides_them()
    {
        var culture = CultureInfo.CurrentCulture;
        // German groups thousands with a dot, so the commas expected below show that prices ignore
        // the player's culture.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            GameConfig.XP = 40000;
            OpenGarage();
            BrowseTo("Sport_1");
            // This car is the last in the list, so there is no next one.
            Assert.False(Menu.NextButton!.GameObject.ActiveSelf);
            Assert.Equal("XP 30,000", Menu.PriceText!.Text);
            Assert.Equal("6,000", Menu.GoldPriceText!.Text);
            Assert.True(Menu.BuyGoldButton!.GameObject.ActiveSelf);
            // Enter buys with XP when the player can.
            Press(Key.Enter);
            // 40000 held less the price of 30000. Enter took the XP price although a gold price
            // was on offer as well.
            Assert.Equal(10000, GameConfig.XP);
            Assert.False(Menu.BuyButton!.GameObject.ActiveSelf);
            Assert.False(Menu.BuyGoldButton.GameObject.ActiveSelf);
            Assert.Equal("Sport_1", GameConfig.CurrentVehicle);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_keys_browse_and_Enter_does_not_buy_what_the_player_cannot_afford_and_Escape_goes_back()
    {
        OpenGarage();
        Press(Key.Right);
        Assert.Equal("Hatch_1", Shown);
        Press(Key.Enter);
        Assert.False(Showroom.CurrentElement!.Bought);
        Assert.Equal(0, GameConfig.XP);
        Press(Key.Left);
        Assert.Equal("Sedan_3", Shown);
        // Steps back onto the unowned car, so that Escape leaves from there.
        Press(Key.Right);
        // Leaving on a car not owned: the player still drives the last owned car shown.
        Press(Key.Escape);
        // Gives the change of screen time to finish before the top menu is read.
        Host.RunFor(0.6);
        Assert.False(Engine.QuitRequested);
        Assert.IsType<MainMenuBehaviour>(MenuController.Instance!.Top);
        Assert.Equal("Sedan_3", GameConfig.CurrentVehicle);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sharing_unlocks_the_car_at_once_and_opens_the_share_page_or_shows_its_address(bool canOpen)
    {
        var opener = new FakeOpener();
        // Registered before the garage opens. In the other row the engine has no opener at all,
        // which is the case where the address is shown as text.
        if (canOpen) Engine.Resources.Register(IUrlOpener.ResourceName, opener);
        OpenGarage();
        BrowseTo("Van_1");
        Assert.True(Menu.OpenFacebookShare!.GameObject.ActiveSelf);
        Menu.OnFacebookShareClick();
        // The unlock does not depend on whether the page could be opened; both rows expect it
        // straight after the click.
        Assert.True(Showroom.CurrentElement!.Bought);
        Assert.False(Menu.OpenFacebookShare.GameObject.ActiveSelf);
        Assert.Equal("Van_1", GameConfig.CurrentVehicle);
        Assert.Equal(["Garage:Buy:FacebookShare"], DesignEvents.Where(e => e.StartsWith("Garage:")));
        Assert.Equal(canOpen ? ["https://www.facebook.com/sharer/sharer.php?u=" + GameConfig.GOOGLEPLAY_LINK] : [], opener.Opened);
        // Where nothing could open it, the address to copy.
        Assert.Equal(!canOpen, Menu.ShareAddressText!.GameObject.ActiveSelf);
        if (!canOpen) Assert.Contains(Game.Ads.FacebookShareButton.ShareAddress, Menu.ShareAddressText.Text);
    }

    [Fact]
    public void The_car_on_show_stands_on_its_wheels_with_its_lamps_on_and_is_nobodys_car()
    {
        int announced = 0;
        // Kept in a variable because the same delegate is needed to unsubscribe in the finally
        // block.
        Action<Platform.Vehicles.VehicleController> count = _ => announced++;
        Platform.Vehicles.VehicleController.OnPlayerSpawned += count;
        try
        {
            OpenGarage();
            BrowseTo("Pickup_1");
            // Two seconds let the car drop onto its suspension and come to rest before height and
            // speed are measured.
            Host.RunFor(2.0);
            var car = Showroom.Current!;
            // The height of the car's lowest point: its origin less the distance from there down
            // to the bottom. It must lie within 0.05 of the spawn position.
            float bottom = car.Transform.Position.Y - car.GamePlugin()!.BottomBelowOrigin();
            Assert.InRange(bottom - Showroom.SpawnPosition!.Position.Y, -0.05f, 0.05f);
            Assert.InRange(car.Rigid.Velocity.Length(), 0f, 0.05f);
            Assert.True(car.LowBeamHeadLightsOn);
            Assert.Equal("Pickup_1", car.GameObject.Name);
            // The showroom car must not be announced as the player's, or listeners to this event
            // would take it for the car being driven.
            Assert.Equal(0, announced);
        }
        finally
        {
            Platform.Vehicles.VehicleController.OnPlayerSpawned -= count;
        }
    }

    [Fact]
    public void Dragging_turns_the_showroom_camera_and_the_wheel_zooms_within_limits()
    {
        OpenGarage();
        var rig = Engine.FindObjectOfType<ShowroomCamera>()!;
        float yaw = rig.Yaw;
        rig.HorizontalAxis = 40f;
        Host.RunFrames(1);
        // Set back to 0 after one frame, as the axis is an input that would go on turning the
        // camera. The turn is axis × sensitivity, with no frame time in it.
        rig.HorizontalAxis = 0f;
        Assert.Equal(yaw + 40f * rig.OrbitSensitivity, rig.Yaw, 3);
        // A zoom of 100 is far beyond the range, so the distance must stop at the limit: positive
        // values move closer, negative ones away.
        rig.Zoom(100f);
        Assert.Equal(rig.MinDistance, rig.Distance);
        rig.Zoom(-100f);
        Assert.Equal(rig.MaxDistance, rig.Distance);
    }

    /// <summary>
    /// Records each address and reports success, so the garage takes the page as opened and shows
    /// no address.
    /// </summary>
    private sealed class FakeOpener : IUrlOpener
    {
        public List<string> Opened { get; } = new();

        public bool Open(string url)
        {
            Opened.Add(url);
            return true;
        }
    }
}
