/*
 * Checks the upgrade rows of the garage: the price of each step, what a purchase changes, and
 * where buying ends. The price tests call the static price functions without opening a menu. The
 * others set balances or a stored level first, open the garage and click the buttons of the rows.
 * A purchase raises the stored level, which tunes cars created later and not the one on show.
 */
using Lanecraft.Content.Cars;
using Lanecraft.Game.Garage;
using Lanecraft.Game.Session;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Tests.Garage;

public sealed class UpgradeTests : GarageTest
{
    /// <summary>
    /// The XP prices fit 100 × level × (level + 2): level 4 gives 100 × 4 × 6 = 2400. The level is
    /// the one being left, so 19 is the last step.
    /// </summary>
    [Theory]
    [InlineData(1, 300, 1)]
    [InlineData(4, 2400, 8)]
    [InlineData(19, 39900, 95)]
    public void A_step_costs_as_the_price_table_says(int level, int xp, int gold)
    {
        Assert.Equal(xp, UpgradeMenuItem.XPPriceAt(level));
        Assert.Equal(gold, UpgradeMenuItem.GoldPriceAt(level));
    }

    [Fact]
    public void One_kind_from_1_to_20_costs_285000_XP_or_730_gold()
    {
        int xp = 0, gold = 0;
        // Stops below MaxLevel because the price at a level pays for the step to the next: 19
        // steps lead from 1 to 20.
        for (int level = 1; level < UpgradeMenuItem.MaxLevel; level++)
        {
            xp += UpgradeMenuItem.XPPriceAt(level);
            gold += UpgradeMenuItem.GoldPriceAt(level);
        }
        Assert.Equal((285000, 730), (xp, gold));
    }

    [Fact]
    public void A_new_car_shows_level_one_prices_and_rows_hide_on_a_car_not_owned()
    {
        GameConfig.XP = 300;
        OpenGarage();
        var rows = Rows();
        Assert.Equal(4, rows.Count);
        Assert.All(rows, r =>
        {
            Assert.True(r.GameObject.ActiveSelf);
            Assert.Equal("XP 300", r.XPPrice!.Text);
            Assert.Equal("1", r.GoldPrice!.Text);
            Assert.Equal("1/20", r.CurrentLevel!.Text);
            Assert.True(r.XPUpgradeButton!.Interactable);
            Assert.False(r.FreeUpgrade!.GameObject.ActiveSelf);
        });
        // Exactly the price: bought, and every row sees at once that nothing is left.
        rows[0].XPUpgradeButton!.OnClick.Invoke();
        Assert.Equal(0, GameConfig.XP);
        Assert.Equal(2, ShownCar.EngineLevel);
        // The rows share one balance, so spending it in the first must also disable the XP buttons
        // of the others without a frame in between.
        Assert.All(rows, r => Assert.False(r.XPUpgradeButton!.Interactable));
        Menu.OnNextClick();
        Assert.All(rows, r => Assert.False(r.GameObject.ActiveSelf));
    }

    [Fact]
    public void From_19_to_20_costs_39900_and_then_every_way_to_buy_stops()
    {
        // Stored before the garage opens, so the rows start at 19/20.
        ShowroomCarLevel(19);
        GameConfig.XP = 40000;
        GameConfig.Gold = 1000;
        OpenGarage();
        var engine = Rows()[0];
        Assert.True(engine.GoldUpgradeButton!.GameObject.ActiveSelf);
        engine.XPUpgradeButton!.OnClick.Invoke();
        Assert.Equal(100, GameConfig.XP);
        Assert.Equal("MAX", engine.XPPrice!.Text);
        Assert.Equal("20/20", engine.CurrentLevel!.Text);
        Assert.False(engine.GoldUpgradeButton.GameObject.ActiveSelf);
        Assert.False(engine.FreeUpgrade!.GameObject.ActiveSelf);
        // The button stays clickable at the top level, so the upgrade methods themselves must
        // refuse. The direct calls below check that nothing is spent.
        Assert.True(engine.XPUpgradeButton.Interactable);
        engine.XPUpgrade();
        engine.GoldUpgrade();
        Assert.Equal((100, 1000, 20), (GameConfig.XP, GameConfig.Gold, ShownCar.EngineLevel));
    }

    [Fact]
    public void A_stored_level_tunes_the_next_car_made_for_that_vehicle()
    {
        GameConfig.Gold = 20;
        OpenGarage();
        var before = Showroom.Current!.EngineTorque;
        Rows()[0].GoldUpgradeButton!.OnClick.Invoke();
        Assert.Equal(19, GameConfig.Gold);
        // The car on show keeps its tuning; a new one of the same vehicle gets level 2.
        Assert.Equal(before, Showroom.Current!.EngineTorque);
        var entry = CarCatalogue.Find("Sedan_3")!;
        // Created well below the origin, away from the showroom, and destroyed again at the end.
        var car = Engine.Instantiate(entry.TemplateName, new System.Numerics.Vector3(0f, -50f, 0f), System.Numerics.Quaternion.Identity)!;
        // Level 2 multiplies the catalogue torque by 1.2.
        Assert.Equal(entry.EngineTorque * 1.2f, car.GetComponent<VehicleController>()!.EngineTorque, 3);
        Engine.DestroyImmediate(car);
    }

    /// <summary>
    /// Includes inactive rows, as they are hidden on a car that is not owned. The tests rely on the
    /// engine row coming first.
    /// </summary>
    private List<UpgradeMenuItem> Rows()
    {
        var rows = new List<UpgradeMenuItem>();
        Menu.GameObject.GetComponentsInChildren(rows, includeInactive: true);
        return rows;
    }

    private void ShowroomCarLevel(int level) => VehicleKeys.EngineLevel.Set(Engine.Prefs!, "Sedan_3", level);
}
