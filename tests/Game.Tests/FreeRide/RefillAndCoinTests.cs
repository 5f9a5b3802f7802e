/*
 * Checks the filling station and the gold coin of free ride with a real car moving through their
 * trigger boxes. Zone builds the forecourt and the car, PlaceCoin builds a coin, and DriveTo puts
 * the car in or out of a trigger and waits for it to be noticed. Refilling takes a permission,
 * earned by switching the engine off inside or by watching an ad, and an engine that is off. The
 * tests follow that permission through restarts, departures, ads and a change of car, and the coin
 * through pickup and return.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Game.Rules;
using Lanecraft.Game.Session;
using Lanecraft.Game.Tests.Rules;
using Lanecraft.Game.Ui;
using Lanecraft.Game.Vehicle;

namespace Lanecraft.Game.Tests.FreeRide;

/// <summary>The player's car on open ground beside a filling station's forecourt and a coin, in free ride.</summary>
public sealed class RefillAndCoinTests : RulesTest
{
    /// <summary>
    /// The trigger is 12 wide, so it covers z from 24 to 36 and leaves the starting place at z = 0
    /// well outside.
    /// </summary>
    private static readonly Vector3 Forecourt = new(0f, 0f, 30f);
    private static readonly Vector3 Outside = new(0f, 0.1f, 0f);

    public RefillAndCoinTests()
    {
        GameConfig.FreePlay = true;
        GameConfig.Multiplayer = false;
        var ground = Create("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        Judge();
        Create("GlobalSoundManager").AddComponent<GlobalSoundManager>();
    }

    /// <summary>
    /// Looked up through Car on each use, so it follows the car when a test replaces it.
    /// </summary>
    private CarGamePlugin Plugin => Car.GamePlugin()!;

    private RefillZone Zone()
    {
        var go = Create("RefillZone");
        // Half the box's height of 3, so the trigger reaches from the ground up to y = 3.
        go.Transform.Position = Forecourt + new Vector3(0f, 1.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(12f, 3f, 12f);
        box.IsTrigger = true;
        var zone = go.AddComponent<RefillZone>();
        Car = SpawnCar(Outside, 0f, plugin: true);
        Car.Rigid.IsKinematic = false;
        Car.Rigid.UseGravity = true;
        // Lets the car settle on the ground; pop-ups from this time are then cleared so that
        // Notices counts only what the test causes.
        Host.RunFor(0.5);
        Popups.Clear();
        return zone;
    }

    private void DriveTo(Vector3 at)
    {
        // Moved rather than driven, a little above the ground and without speed, so the car stays
        // where it is put.
        Car.Rigid.Teleport(at + new Vector3(0f, 0.1f, 0f), Quaternion.Identity);
        Car.Rigid.Velocity = Vector3.Zero;
        // Gives the physics time to report the trigger being entered or left.
        Host.RunFor(0.3);
    }

    /// <summary>
    /// Counts pop-ups matching both type and text, so other messages do not disturb the tests.
    /// </summary>
    private int Notices => Popups.Count(p => p == (PopUpType.neutral, "KILL AN ENGINE"));

    [Fact]
    public void The_tank_fills_only_while_the_engine_is_off_inside_the_forecourt()
    {
        var zone = Zone();
        Plugin.Fuel = 0.2f;
        DriveTo(Forecourt);
        Assert.Equal(1, Notices);
        Assert.False(zone.AllowToRefill);
        Assert.True(Plugin.Fuel < 0.2f, "a running engine burns fuel and none flows");

        Car.KillEngine();
        // One frame lets the zone see the stopped engine, so the 2 s measured next are filling
        // time throughout.
        Host.RunFrames(1);
        float before = Plugin.Fuel;
        Host.RunFor(2.0);
        Assert.True(zone.Filling);
        Assert.Equal(before + 2f * RefillZone.FillPerSecond, Plugin.Fuel, 2);

        // Starting the engine stops the flow but not the permission: off again, it flows again.
        Car.StartEngine();
        Host.RunFor(1.0);
        Assert.True(Car.EngineRunning);
        Assert.False(zone.Filling);
        Assert.True(zone.AllowToRefill);
        Car.KillEngine();
        Host.RunFor(0.5);
        Assert.True(zone.Filling);

        // Leaving takes the permission away: an engine switched off outside fills nothing.
        DriveTo(Outside);
        Assert.False(zone.AllowToRefill);
        float outside = Plugin.Fuel;
        Host.RunFor(1.0);
        Assert.Equal(outside, Plugin.Fuel);
        // One notice for the whole visit: neither the restart nor the second stop repeats it.
        Assert.Equal(1, Notices);
    }

    [Fact]
    public void A_car_coming_in_with_its_engine_off_is_told_once_and_fills_in_the_same_stay()
    {
        var zone = Zone();
        // Stopped before entering, so the permission has to come from the state found on arrival
        // and not from a switch-off inside.
        Car.KillEngine();
        Plugin.Fuel = 0.99f;
        DriveTo(Forecourt);
        Assert.Equal(1, Notices);
        Assert.True(zone.AllowToRefill);
        Host.RunFor(1.0);
        // The last step may leave the tank a hair over full; then it stops.
        Assert.InRange(Plugin.Fuel, 1f, 1f + RefillZone.FillPerSecond / 30f);
        Assert.False(zone.Filling);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void With_ads_allowed_and_a_video_loaded_the_tank_fills_only_after_its_reward(bool allowAds, bool watchedToTheEnd)
    {
        using var ads = new Ads.AdsKit(Engine, Host);
        GameConfig.AllowAD = allowAds;
        // Restarted after the setting is written, so the ads start up under the value being
        // tested.
        ads.Restart();
        var zone = Zone();
        Plugin.Fuel = 0.5f;
        Car.KillEngine();
        DriveTo(Forecourt);
        ads.Settle();
        // With ads off the permission comes at once; with ads on, a full-screen ad appears and the
        // permission waits.
        Assert.Equal(!allowAds, zone.AllowToRefill);
        Assert.Equal(allowAds, ads.Network.FullScreenAd is not null);
        if (!allowAds) return;
        // Closing after 1.1 s earns the reward, closing after 0.5 s does not.
        ads.WatchAndClose(watchedToTheEnd ? 1.1 : 0.5);
        Assert.Equal(watchedToTheEnd, zone.AllowToRefill);
        float before = Plugin.Fuel;
        Host.RunFor(1.0);
        Assert.Equal(watchedToTheEnd, Plugin.Fuel > before);
    }

    [Fact]
    public void A_new_car_is_not_given_the_permission_of_the_one_before_it()
    {
        var zone = Zone();
        Car.KillEngine();
        DriveTo(Forecourt);
        Assert.True(zone.AllowToRefill);
        var before = Car;
        // The new car stands at x = 20, outside the trigger's -6 to 6, and exists before the old
        // one goes, so the zone must notice the exchange itself.
        Car = SpawnCar(Outside + new Vector3(20f, 0f, 0f), 0f, plugin: true);
        Engine.DestroyImmediate(before.GameObject);
        Host.RunFrames(2);
        Assert.False(zone.AllowToRefill);
    }

    private Coin PlaceCoin(Vector3 at)
    {
        var go = Create("Coin");
        go.Transform.Position = at + new Vector3(0f, 1f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        box.IsTrigger = true;
        // The visible model is a child of its own, so hiding it leaves the coin's trigger and
        // timer running.
        var model = Create("CoinModel");
        model.Transform.SetParent(go.Transform);
        var coin = go.AddComponent<Coin>();
        coin.CoinModel = model;
        coin.CollectSound = SoundSynth.Coin();
        return coin;
    }

    [Fact]
    public void A_coin_gives_one_gold_and_nothing_more_until_it_comes_back_600_seconds_later()
    {
        // Started before the pickup, as the test later looks for its analytics event.
        Lanecraft.Platform.Analytics.AnalyticsService.Initialize();
        var spot = new Vector3(10f, 0f, 10f);
        var coin = PlaceCoin(spot);
        Car = SpawnCar(Outside, 0f, plugin: true);
        Car.Rigid.IsKinematic = false;
        Car.Rigid.UseGravity = true;
        Host.RunFor(0.3);
        int gold = GameConfig.Gold;

        DriveTo(spot);
        Assert.True(coin.Collected);
        Assert.False(coin.CoinModel!.ActiveSelf);
        Assert.Equal(gold + 1, GameConfig.Gold);
        // Other design events are filtered out; this one must occur exactly once.
        Assert.Equal(["CoinCollected"], DesignEvents.Where(e => e == "CoinCollected"));
        Assert.True(Engine.Find("AudioSource:Coin")!.GetComponent<AudioSource>()!.IsPlaying);

        // Through it again within its return time: nothing.
        DriveTo(Outside);
        DriveTo(spot);
        Assert.Equal(gold + 1, GameConfig.Gold);

        // It comes back once more than 600 s of real time have passed, seen on a 60th frame.
        DriveTo(Outside);
        // Long frames cover 600 s in about 2400 frames instead of 30000.
        Host.FrameTime = 0.25f;
        Host.RunUntil(() => !coin.Collected, 60 * 60);
        double back = Engine.Time.UnscaledTime - coin.CollectTime;
        // The check runs each 60th frame, so the return may come up to 60 * 0.25 = 15 s late; the
        // extra 0.5 s allows two frames of slack.
        Assert.InRange(back, Coin.OfflineReturnSeconds, Coin.OfflineReturnSeconds + 60 * 0.25f + 0.5f);
        Assert.True(coin.CoinModel.ActiveSelf);
        // Back to short frames, so that the 0.3 s in DriveTo again holds enough of them for the
        // trigger to be noticed.
        Host.FrameTime = 0.02f;
        DriveTo(spot);
        Assert.Equal(gold + 2, GameConfig.Gold);
    }
}
