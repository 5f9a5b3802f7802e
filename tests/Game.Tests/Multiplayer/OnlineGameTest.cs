using Lanecraft.Content.Lessons;
using Lanecraft.Content.Multiplayer;
using Lanecraft.Game.Multiplayer;
using Lanecraft.Game.Session;
using Lanecraft.OnlineKit;
using Lanecraft.Platform.Networking;
using Lanecraft.Server;

namespace Lanecraft.Game.Tests.Multiplayer;

/// <summary>
/// The game's online parts against the real services on loopback: a settings store, the services (which the game
/// finds as its own "this computer" service), and the game's scenes when a test asks for them. The game's own
/// network client is serviced by the engine every frame, the test's extra clients by the pump.
/// </summary>
public abstract class OnlineGameTest : OnlineTest
{
    private readonly GameStore m_store;
    private bool m_scenes;

    protected OnlineGameTest()
    {
        m_store = new GameStore(Engine);
        StartServer(o => o.GameVersion = MultiplayerLobbyMenuBehaviour.GameVersion);
        Engine.Resources.Register(OnlineConnection.LocalServiceResource, (LocalOnlineServiceStarter)(_ => new TestService(Server)));
    }

    /// <summary>Starts the game's real scenes at the main menu; without the real city the flat test city stands in for City_1.</summary>
    protected void StartAtMainMenu(bool realCity = false)
    {
        m_scenes = true;
        RealScenes.StartAtMainMenu(Engine, Host, realCity);
    }

    /// <summary>The cars, their online pieces and the online mode, for tests that play a room without the scenes.</summary>
    protected void UseOnlineCars()
    {
        LessonCatalogue.Register(Engine);
        OnlineTemplates.Register(Engine.Resources);
        GameConfig.Multiplayer = true;
    }

    /// <summary>A client of another player, connected with the game's version, that creates or joins a room when asked.</summary>
    protected NetworkClient OtherPlayer(string nick, string? creates = null, string? joins = null)
    {
        var (client, _) = NewClient(nick);
        CarNetworkSync.RegisterTypes(client);
        client.ConnectUsingSettings(MultiplayerLobbyMenuBehaviour.GameVersion);
        Pump(() => client.IsConnected, nick + " connects");
        if (creates is not null) client.CreateRoom(creates, new RoomOptions { MaxPlayers = 8, PublishUserId = true });
        else if (joins is not null) client.JoinRoom(joins);
        else return client;
        Pump(() => client.InRoom, nick + " enters a room");
        return client;
    }

    public override void Dispose()
    {
        if (m_scenes) RealScenes.Forget();
        m_store.Dispose(base.Dispose);
        GC.SuppressFinalize(this);
    }

    /// <summary>The test's services, lent to the game as the service of this computer (the test stops them).</summary>
    private sealed class TestService(ServerHost host) : ILocalOnlineService
    {
        public int RoomPort => host.Rooms.Port;

        public int ChatPort => host.Chat.Port;

        public bool ForNetwork => false;

        public IReadOnlyList<string> NetworkAddresses => [];

        public void Dispose()
        {
        }
    }
}
