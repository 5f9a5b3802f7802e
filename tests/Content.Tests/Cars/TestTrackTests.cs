/*
 * Measures the same car and upgrades on the test's thread and on a worker thread while a game
 * engine exists, and requires equal figures. The measurement must also leave the current engine in
 * place and raise no player-spawn event.
 */
using Lanecraft.Content.Cars;
using Lanecraft.Engine;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Content.Tests.Cars;

public sealed class TestTrackTests : CarTest
{
    [Fact]
    public void Figures_measured_on_another_thread_beside_the_game_match_and_announce_no_car()
    {
        var hatch = CarCatalogue.Find("Hatch_1")!;
        var levels = new UpgradeLevels(2, 1, 1, 1);
        int spawned = 0;
        Action<VehicleController> count = _ => spawned++;
        VehicleController.OnPlayerSpawned += count;
        try
        {
            var here = CarTestDrive.Showroom(hatch, levels);
            ShowroomFigures there = default;
            // The worker writes its result into a captured local, which is read only after Join
            // has returned.
            var worker = new Thread(() => there = CarTestDrive.Showroom(hatch, levels));
            worker.Start();
            worker.Join();
            Assert.Equal(here, there);
            Assert.Same(Engine, GameEngine.Current);
            Assert.Equal(0, spawned);
            // An engine upgrade is quicker to 100 than the car as every new one is.
            Assert.True(here.ZeroTo100 < CarTestDrive.Showroom(hatch, UpgradeLevels.Default).ZeroTo100);
        }
        finally
        {
            // The event is static and outlives the test, so the handler comes off even when an
            // assertion throws.
            VehicleController.OnPlayerSpawned -= count;
        }
    }
}
