/*
 * Covers the gearbox in automatic, semi-automatic and neutral, and both ways into reverse. Gears
 * count from 0, so gear 2 is third, and -1 is reverse. A change takes GearShiftingDelay, during
 * which ChangingGear is true and CurrentGear keeps the old value, so tests wait for the change to
 * end before relying on the gear. Frame limits such as 1500, or 30 s, keep a loop from running on
 * when the awaited state does not come.
 */
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Content.Tests.Cars;

public sealed class GearboxTests : CarTest
{
    [Fact]
    public void The_automatic_shifts_up_one_gear_at_a_time_and_back_down_when_slowing()
    {
        var car = Spawn();
        Drive(0.5);
        car.GasInput = 1f;
        var gears = new List<int> { car.CurrentGear };
        for (int i = 0; i < 1500 && car.CurrentGear < 3; i++)
        {
            Host.RunFrames(1);
            // A gear is noted when it differs from the last one, so the list shows the sequence
            // and a skipped gear would be visible.
            if (car.CurrentGear != gears[^1]) gears.Add(car.CurrentGear);
        }
        Assert.Equal(new[] { 0, 1, 2, 3 }, gears);
        car.GasInput = 0f;
        car.BrakeInput = 0.4f;
        Assert.True(Host.RunUntil(() => car.CurrentGear <= 1, 1500), "it shifts down while braking");
        Assert.True(car.Speed > 0f);
    }

    [Theory]
    [InlineData(2, 33f, 1)] // third gear at 33 km/h: one kick-down, not third, second, first in turn
    [InlineData(1, 46f, 0)] // second gear at 46 km/h: no drop to first only to change up again
    public void Flooring_the_gas_changes_down_at_most_once_and_then_only_up(int gear, float kmh, int downs)
    {
        var car = Spawn();
        Drive(0.5);
        // Semi-automatic keeps the gearbox from choosing for itself while the test sets up the
        // start. For the first case the car is taken to 36 km/h, put in third and left to coast
        // down to 33.
        car.SemiAutomaticGear = true;
        car.GasInput = 1f;
        Assert.True(Host.RunUntil(() => car.Speed >= kmh + 3f, 1500));
        car.GasInput = 0f;
        car.ChangeGear(gear);
        Assert.True(Host.RunUntil(() => !car.ChangingGear && car.Speed <= kmh, 1500));

        car.SemiAutomaticGear = false;
        car.GasInput = 1f;
        var changes = new List<(int Gear, float Kmh)>();
        int last = car.CurrentGear;
        for (int i = 0; i < 1500 && car.Speed < 80f; i++)
        {
            Host.RunFrames(1);
            if (car.CurrentGear == last) continue;
            changes.Add((car.CurrentGear, car.Speed));
            last = car.CurrentGear;
        }
        Assert.True(car.Speed >= 80f, $"reaches 80 km/h (at {car.Speed:0} in gear {car.CurrentGear + 1})");
        // Each change is compared with the gear before it. Starting in gear 2, the changes 1, 2, 3
        // give one change down and then two up; a further 1 after that would fail because upSeen
        // is set.
        int from = gear, down = 0;
        bool upSeen = false;
        foreach (var (g, at) in changes)
        {
            if (g < from)
            {
                down++;
                Assert.False(upSeen, $"changed down to {g + 1} at {at:0} km/h after changing up");
            }
            else
            {
                upSeen = true;
            }
            from = g;
        }
        Assert.Equal(downs, down);
    }

    [Fact]
    public void A_gear_change_takes_the_shift_delay_and_neutral_drives_nothing()
    {
        var car = Spawn();
        car.SemiAutomaticGear = true;
        Drive(0.5);
        car.ChangeGear(1);
        Assert.True(car.ChangingGear);
        // Stops 0.05 s short of the delay, and the 0.1 s below ends 0.05 s past it, so the delay
        // is pinned from both sides.
        Drive(car.GearShiftingDelay - 0.05);
        Assert.True(car.ChangingGear);
        Assert.Equal(0, car.CurrentGear);
        Drive(0.1);
        Assert.False(car.ChangingGear);
        Assert.Equal(1, car.CurrentGear);

        // Back to first, with time for the change to finish, so that the later pull away does not
        // start in second.
        car.ChangeGear(0);
        Drive(0.5);
        car.NGear = true;
        car.GasInput = 1f;
        Drive(2.0);
        Assert.InRange(car.Speed, -0.5f, 0.5f);
        Assert.True(car.EngineRPM > 3000f, "the engine revs freely in neutral");
        car.NGear = false;
        Drive(2.0);
        Assert.True(car.Speed > 10f);
    }

    [Fact]
    public void The_gear_operation_engages_reverse_and_gas_then_drives_backwards()
    {
        // Turned off so that reverse can come from ChangeGear alone. The setting is static;
        // Dispose in the base class turns it on again.
        VehicleSettings.AutoReverse = false;
        var car = Spawn();
        car.SemiAutomaticGear = true;
        Drive(0.5);
        car.ChangeGear(-1);
        Drive(0.5);
        Assert.Equal(-1, car.Direction);
        car.GasInput = 1f;
        Drive(6.0);
        // Speed is negative when reversing. The lower bound allows 10 percent over the reverse
        // limit.
        Assert.InRange(car.Speed, -car.MaxReverseSpeed * 1.1f, -15f);
    }

    [Fact]
    public void Automatic_reverse_engages_after_a_held_brake_at_a_standstill_and_the_gas_takes_it_back()
    {
        var car = Spawn();
        Drive(0.5);
        car.BrakeInput = 1f;
        Drive(0.2);
        // After 0.2 s of braking reverse is permitted but not yet engaged; it takes a longer hold,
        // so a short stop does not flip the direction.
        Assert.Equal(1, car.Direction);
        Assert.True(car.CanGoReverseNow);
        Drive(1.0);
        Assert.Equal(-1, car.Direction);
        Drive(4.0);
        Assert.True(car.Speed < -10f, "the brake pedal drives it backwards");
        car.BrakeInput = 0f;
        car.GasInput = 1f;
        Assert.True(Host.RunUntil(() => car.Direction == 1, 600), "gas stops it and goes forward again");
        Drive(3.0);
        Assert.True(car.Speed > 5f);
    }
}
