/*
 * Checks the driving-assist buttons against the player's car: whether the ESP button appears, and
 * whether a click on the ABS button switches the assist and its colour. Each test builds the
 * RulesTest scene, sets the car's assist values, announces the car by hand and then reads the
 * button.
 */
using Lanecraft.Content.Rules;
using Lanecraft.Engine;

namespace Lanecraft.Game.Tests.Rules;

public sealed class DrivingHelpersTests : RulesTest
{
    [Theory]
    [InlineData(true, 1f, true)]
    [InlineData(true, 0f, false)]
    [InlineData(false, 1f, false)]
    public void The_esp_button_shows_only_for_a_working_esp(bool esp, float strength, bool shown)
    {
        Build();
        var helpers = RulesParts.Helpers(Engine);
        Car.ESP = esp;
        Car.ESPStrength = strength;
        // Build spawned the car before the helpers were requested, so the spawn event is raised
        // again through its private static field, once the assist values are set.
        var spawn = typeof(Platform.Vehicles.VehicleController).GetField("OnPlayerSpawned", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;
        ((Action<Platform.Vehicles.VehicleController>?)spawn.GetValue(null))!.Invoke(Car);
        Assert.Equal(shown, helpers.ESP!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_click_flips_the_assist_and_its_colour()
    {
        Build();
        var helpers = RulesParts.Helpers(Engine);
        Car.ABS = true;
        var spawn = typeof(Platform.Vehicles.VehicleController).GetField("OnPlayerSpawned", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;
        ((Action<Platform.Vehicles.VehicleController>?)spawn.GetValue(null))!.Invoke(Car);
        Assert.Equal(helpers.EnabledColor, helpers.ABS!.TargetGraphic!.Color);
        helpers.ABS.OnClick.Invoke();
        Assert.False(Car.ABS);
        Assert.Equal(Color.White, helpers.ABS.TargetGraphic.Color);
        Assert.True(helpers.ABS.GameObject.ActiveSelf);
    }
}
