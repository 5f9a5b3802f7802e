/*
 * Drives the in-car board through its speed limit plate, fuel needle, speedometer and reversing
 * fade, and checks what it shows. BuildWithHud must run first in a test, since Hud and Plate
 * search the live scene on each access and rely on finding the board. After that a test changes
 * the monitor, the plugin or the car's motion and reads the widgets back. Hold and CheckAt,
 * inherited from the base class, place the car at a position, heading and speed.
 */
using System.Numerics;
using Lanecraft.Content.Rules;
using Lanecraft.Engine;
using Lanecraft.Game.Rules;
using Lanecraft.Game.Vehicle;

namespace Lanecraft.Game.Tests.Rules;

public sealed class UIWorldSpaceHUDTests : RulesTest
{
    private UIWorldSpaceHUD Hud => Engine.FindObjectOfType<UIWorldSpaceHUD>()!;

    /// <summary>
    /// The plate is the parent object of the limit label, so hiding it hides the number too.
    /// </summary>
    private GameObject Plate => Hud.SpeedLimit!.Transform.Parent!.GameObject;

    /// <summary>
    /// The board is added after the world and gets one frame before the respawn, so it is already
    /// running when the car spawns.
    /// </summary>
    private void BuildWithHud()
    {
        Build(plugin: true);
        RulesParts.Hud(Engine);
        Host.RunFrames(1);
        Respawn();
    }

    /// <summary>
    /// The threshold is tested on the limit before rounding: 10.4 is shown and reads "10", while
    /// exactly 10 hides the plate. Text isn't checked for a hidden plate.
    /// </summary>
    [Theory]
    [InlineData(50f, true, "50")]
    [InlineData(10.4f, true, "10")]
    [InlineData(10.6f, true, "11")]
    [InlineData(10f, false, null)]
    [InlineData(0f, false, null)]
    public void The_plate_shows_the_rounded_limit_above_10(float limit, bool shown, string? text)
    {
        BuildWithHud();
        Monitor.SpeedLimit = limit;
        // Setting SpeedLimit alone isn't relied on to notify the board, so the event's private
        // field is invoked by reflection. With no subscriber the delegate would be null and the
        // call would throw, so the board has to be listening by now.
        var raise = typeof(TrafficRulesController).GetField(nameof(TrafficRulesController.OnSpeedLimitChanged), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        ((Action?)raise.GetValue(Monitor))!.Invoke();
        Assert.Equal(shown, Plate.ActiveSelf);
        if (text is not null) Assert.Equal(text, Hud.SpeedLimit!.Text);
    }

    [Fact]
    public void Leaving_the_road_network_hides_the_plate()
    {
        BuildWithHud();
        CheckAt(new Vector3(0f, 0f, 10f), 0f, 20f);
        Assert.True(Plate.ActiveSelf);
        CheckAt(new Vector3(-80f, 0f, 10f), 0f, 20f);
        Assert.False(Plate.ActiveSelf);
    }

    [Theory]
    [InlineData(1f, -45f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0f, 45f)]
    [InlineData(1.5f, -45f)]
    public void The_fuel_needle_turns_from_plus_45_empty_to_minus_45_full(float fuel, float degrees)
    {
        BuildWithHud();
        Car.GetComponent<CarGamePlugin>()!.Fuel = fuel;
        Hud.UpdateFuel();
        // Angles above 180 are brought to their negative form before comparing, so 315 reads as
        // -45. The 1.5 row expects the same angle as a full tank, which shows that the needle is
        // clamped.
        Assert.Equal(degrees, Rotations.ToEuler(Hud.FuelArrow!.LocalRotation).Z is var z && z > 180f ? z - 360f : z, 2);
    }

    [Fact]
    public void The_speedometer_is_refreshed_every_tenth_of_a_second()
    {
        BuildWithHud();
        Hold(new Vector3(0f, 0f, 10f), 0f, 1234f / 100f, 0.3);
        Assert.Contains(">12</font>", Hud.Speedometer!.Text);
        Assert.EndsWith("<i>kmh</i>", Hud.Speedometer.Text);
    }

    /// <summary>
    /// Fading out and back use different speeds. At -14 the board stays, at -16 it fades out, at 5
    /// forwards it is still hidden, and at 12 it returns. Position 0 means shown and Position equal
    /// to Duration means faded out. The gap between the thresholds keeps the board from flickering.
    /// </summary>
    [Fact]
    public void Reversing_faster_than_15_fades_the_board_out_until_the_car_drives_on_above_10()
    {
        BuildWithHud();
        var fade = Hud.FadeOutAnimation!;
        var at = new Vector3(0f, 0f, 10f);
        Hold(at, 0f, -14f, 1);
        Assert.Equal(0f, fade.Position);
        Hold(at, 0f, -16f, 1);
        Assert.Equal(fade.Duration, fade.Position);
        Hold(at, 0f, 5f, 1);
        Assert.Equal(fade.Duration, fade.Position);
        Hold(at, 0f, 12f, 1);
        Assert.Equal(0f, fade.Position);
    }

    [Fact]
    public void The_board_rides_with_the_car()
    {
        BuildWithHud();
        Hold(new Vector3(3f, 0f, 20f), 90f, 0f, 0.1);
        Assert.Equal(Car.Transform.Position, Hud.Transform.Position);
    }
}
