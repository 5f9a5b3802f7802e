/*
 * Follows the horn from key to sound: the held key sets the car's HornInput, which keeps the
 * cabin's horn source playing until release.
 */
using Lanecraft.Engine.Input;
using Lanecraft.Game.Controls;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Tests.Controls;

public sealed class HornTests : ControlsTest
{
    [Fact]
    public void H_sounds_the_horn_while_held_and_a_rebound_key_takes_it_over()
    {
        Config.UseKeyboard = true;
        Build<CarKeyboardInputs>("Keyboard");
        var car = SpawnCar();
        var horn = car.GetComponentInChildren<VehicleCabinSound>()!.HornSource!;
        Assert.Equal(Key.H, KeyBindings.KeyOf(KeyBindings.Horn));

        Engine.Input.SetKey(Key.H, true);
        Host.RunFrames(3);
        Assert.True(car.HornInput);
        Assert.True(horn.IsPlaying);
        Host.RunFrames(60); // a held horn keeps sounding past its loop's length
        Assert.True(horn.IsPlaying);
        Engine.Input.SetKey(Key.H, false);
        Host.RunFrames(2);
        Assert.False(car.HornInput);
        Assert.False(horn.IsPlaying);

        // Rebind returns null when it accepts a key and a message when it refuses. From here H
        // must be silent and J must sound.
        Assert.Null(KeyBindings.Rebind(KeyBindings.Horn, Key.J));
        Engine.Input.SetKey(Key.H, true);
        Host.RunFrames(2);
        Assert.False(horn.IsPlaying);
        Engine.Input.SetKey(Key.H, false);
        Engine.Input.SetKey(Key.J, true);
        Host.RunFrames(2);
        Assert.True(horn.IsPlaying);
        Engine.Input.SetKey(Key.J, false);
        // J now belongs to the horn, so the refusal names the horn by its label.
        Assert.Equal("J is already bound to Horn (hold).", KeyBindings.Rebind(KeyBindings.Seatbelt, Key.J));
    }
}
