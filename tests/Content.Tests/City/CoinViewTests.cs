/*
 * Loads City_1 and checks the network views on its coins: each is a room view, no two share an id,
 * and the ids follow the coins' numbers, so machines that place the coins alike agree on them.
 */
using Lanecraft.Content.Cars;
using Lanecraft.Content.City;
using Lanecraft.Content.Multiplayer;
using Lanecraft.Game.Rules;
using Lanecraft.Platform.Networking;
using Lanecraft.Platform.Traffic;
using Lanecraft.TestKit;

namespace Lanecraft.Content.Tests.City;

public sealed class CoinViewTests : EngineTest
{
    [Fact]
    public void Every_coin_of_City_1_has_a_room_view_of_its_own_the_same_in_every_build()
    {
        CarCatalogue.Register(Engine);
        CityCatalogue.Register(Engine);
        Engine.Scenes.Load(City1Plan.Name);
        Engine.FindObjectOfType<TrafficSpawner>()!.CarCount = 0;
        Host.RunFrames(1);
        var coins = new List<Coin>();
        Engine.FindObjectsOfType(coins);
        Assert.NotEmpty(coins);
        var views = coins.Select(c => c.GetComponent<NetworkView>()!).ToList();
        Assert.All(views, v => Assert.True(v.IsRoomView, $"view {v.ViewId}"));
        Assert.Equal(coins.Count, views.Select(v => v.ViewId).Distinct().Count());
        // Chat and sky have fixed ids among the same views, so a coin must not take either.
        Assert.DoesNotContain(views, v => v.ViewId is OnlineGameplay.ChatViewId or OnlineGameplay.SkyViewId);
        // Numbered in the order they are placed, which every machine follows.
        Assert.All(coins, c => Assert.Equal("Coin_" + (c.GetComponent<NetworkView>()!.ViewId - OnlineGameplay.FirstCoinViewId), c.GameObject.Name));
    }
}
