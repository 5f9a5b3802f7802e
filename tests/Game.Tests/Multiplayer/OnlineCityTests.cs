/*
 * Checks how a server address is read and chosen, how network time becomes the hour of the day,
 * and what the online components do offline, in a room and after the service is lost. The
 * connection tests set their stored or registered server before OnlineConnection.Ensure, which
 * takes its choice from there. Tests that put a client into the static NetworkClient.Instance
 * clear it in a finally block, since it would otherwise outlive them. The last test plays the
 * whole path from lobby to city and back to the main menu.
 */
using Lanecraft.Engine;
using Lanecraft.Game.Multiplayer;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;
using Lanecraft.Platform.Networking;
using Lanecraft.Platform.Sky;

namespace Lanecraft.Game.Tests.Multiplayer;

/// <summary>The online city around the cars: where the game connects, the shared hour, and the manager that watches the connection.</summary>
public sealed class OnlineCityTests : OnlineGameTest
{
    /// <summary>
    /// A missing port becomes 5055 and surrounding spaces are dropped. The chat uses the next port
    /// up, so 65535 is refused: its chat port would be 65536, beyond the valid range. Empty text, a
    /// port that is no number, IPv6 forms and a space inside the host are refused as well.
    /// </summary>
    [Theory]
    [InlineData("192.168.1.20:5055", "192.168.1.20", 5055)]
    [InlineData(" lan-box ", "lan-box", 5055)]
    [InlineData("play.example.org:7000", "play.example.org", 7000)]
    [InlineData("", null, 0)]
    [InlineData("host:port", null, 0)]
    [InlineData("10.0.0.1:65535", null, 0)]
    [InlineData("[::1]:5055", null, 0)]
    [InlineData("fe80::1", null, 0)]
    [InlineData("my host:5055", null, 0)]
    public void A_typed_server_address_is_a_host_and_a_port_with_the_chat_next_to_it(string text, string? host, int port)
    {
        bool ok = ServerAddress.TryParse(text, out var address, out string error);
        // A null host marks a row that must be refused, and a refusal has to come with an error
        // text.
        Assert.Equal(host is not null, ok);
        if (!ok)
        {
            Assert.NotEmpty(error);
            return;
        }
        Assert.Equal((host, port, port + 1), (address.Host, address.Port, address.ChatPort));
    }

    [Fact]
    public void The_game_plays_on_a_stored_server_or_else_on_its_own_service()
    {
        Assert.True(OnlineConnection.StoreServer(Engine.Prefs!, "10.0.0.5:6000", out _));
        var connection = OnlineConnection.Ensure(Engine);
        var settings = OnlineConnection.Client.Settings;
        Assert.Equal(("10.0.0.5", 6000, 6001), (settings.Host, settings.Port, settings.ChatPort));
        // While a remote server is in use, no service is started on this computer.
        Assert.Null(connection.LocalService);
        Assert.Equal("server 10.0.0.5:6000", connection.Where);
        Assert.Same(OnlineConnection.Client, NetworkClient.Instance);

        connection.UseThisComputer(forNetwork: false);
        // These are the same settings object as above, changed in place, so a reference taken
        // before the switch shows the new address and both ports.
        Assert.Equal(("127.0.0.1", Server.Rooms.Port, Server.Chat.Port), (settings.Host, settings.Port, settings.ChatPort));
        Assert.Equal("playing on this computer", connection.Where);
        // A refused address gives the reason and leaves the present choice in force.
        Assert.False(connection.UseServer("not an address:x", out string error));
        Assert.Contains("port", error);
        Assert.Equal("playing on this computer", connection.Where);
    }

    [Fact]
    public void A_server_given_for_the_run_wins_over_the_stored_choice_and_leaves_it_alone()
    {
        // The run's server is handed over as a registered resource and must be there before Ensure
        // looks for it.
        Engine.Resources.Register(OnlineConnection.RunServerResource, new ServerAddress("10.0.0.9", 7000));
        var connection = OnlineConnection.Ensure(Engine);
        Assert.Equal("server 10.0.0.9:7000", connection.Where);
        // The preference is still empty, so the run's server was used without being saved for
        // later starts.
        Assert.Equal("", Engine.Prefs!.Plain.GetString(OnlineConnection.ServerKey, ""));
        // A choice made in the lobby is the player's from then on.
        connection.UseThisComputer(forNetwork: false);
        Assert.Equal("playing on this computer", connection.Where);
    }

    /// <summary>
    /// A day of 2400 seconds makes an hour 100 seconds: 1250 gives 12.5, 2450 wraps round to 50 and
    /// gives 0.5, and 4799 wraps to 2399 and gives 23.99.
    /// </summary>
    [Theory]
    [InlineData(1250.0, 12.5f)]
    [InlineData(2450.0, 0.5f)]
    [InlineData(0.0, 0f)]
    [InlineData(4799.0, 23.99f)]
    public void The_hour_comes_from_the_network_time_one_day_every_2400_seconds(double networkTime, float hour) =>
        Assert.Equal(hour, TimeOfDayNetworkView.HourAt(networkTime), 3);

    [Fact]
    public void Offline_the_shared_clock_and_its_view_go_and_the_sky_keeps_its_own_clock()
    {
        var sky = Sky();
        // Multiplayer is not switched on here, so the two network components are gone after these
        // frames and only the local clock is left.
        Host.RunFrames(2);
        Assert.Null(sky.GetComponent<TimeOfDayNetworkView>());
        Assert.Null(sky.GetComponent<NetworkView>());
        Assert.NotNull(sky.GetComponent<TimeOfDayClock>());
        float before = sky.GetComponent<TimeOfDaySky>()!.Hour;
        Host.RunFor(1);
        Assert.NotEqual(before, sky.GetComponent<TimeOfDaySky>()!.Hour);
    }

    [Fact]
    public void In_a_room_the_sky_shows_the_rooms_hour_set_every_third_frame()
    {
        // The mode and the client are set before the sky is built, so its components find a room
        // when they wake.
        GameConfig.Multiplayer = true;
        var client = OtherPlayer("Ann", creates: "Room");
        NetworkClient.Instance = client;
        try
        {
            var go = Sky();
            var sky = go.GetComponent<TimeOfDaySky>()!;
            Host.RunFrames(1);
            // The local clock has to go, or it would move the hour between the shared updates.
            Assert.Null(go.GetComponent<TimeOfDayClock>());
            for (int i = 0; i < 9; i++)
            {
                // The hour is put back to 20 on each pass, so another value can only come from the
                // network view in that frame. Nine frames cover three full rounds of the every
                // third frame rule.
                float before = sky.Hour = 20f;
                int frame = Engine.Time.FrameCount;
                Host.RunFrames(1);
                if (frame % 3 == 0) Assert.Equal(TimeOfDayNetworkView.HourAt(client.Time), sky.Hour, 2);
                else Assert.Equal(before, sky.Hour);
            }
        }
        finally
        {
            NetworkClient.Instance = null;
        }
    }

    [Fact]
    public void Offline_the_online_manager_goes_without_touching_the_network_client()
    {
        var client = OtherPlayer("Ann");
        // The switched-off queue serves as a marker: it would be on again if the manager had
        // touched the client before going.
        client.IsMessageQueueRunning = false;
        NetworkClient.Instance = client;
        try
        {
            var manager = new GameObject(Engine, "OnlineManager").AddComponent<OnlineManager>();
            Host.RunFrames(1);
            Assert.False(manager.IsAlive());
            Assert.False(client.IsMessageQueueRunning);
        }
        finally
        {
            NetworkClient.Instance = null;
        }
    }

    [Fact]
    public void A_connection_lost_in_the_city_goes_back_to_the_main_menu_which_says_why()
    {
        GameConfig.PlayerName = "Ann";
        StartAtMainMenu();
        var lobby = MenuController.Open<MultiplayerLobbyMenuBehaviour>()!;
        Pump(() => OnlineConnection.ExistingClient is { IsConnected: true, InLobby: true }, "the lobby connects");
        lobby.RoomNameInputField!.Text = "Room";
        lobby.CreateRoom();
        // The test waits for the manager to be initialized, so that something is watching the
        // connection when it breaks.
        Pump(() => Engine.FindObjectOfType<OnlineManager>() is { Initialized: true }, "the online city is there", 8000);

        // The break comes from the service's side; the game itself has not asked to leave.
        Server.Dispose();
        Pump(() => Engine.Scenes.GetLoaded(LevelLoader.MainMenuScene) is not null, "back at the main menu", 8000);
        Host.RunFrames(2);
        var notice = Engine.FindObjectOfType<OnlineLeftNotice>()!;
        Assert.True(notice.GameObject.ActiveInHierarchy);
        Assert.StartsWith("You left the online city: the online service ", notice.Text!.Text);
        // The reason is used up once shown, so a later visit to the main menu has none left to
        // tell.
        Assert.Equal("", OnlineConnection.Instance!.LeftCityReason);
    }

    /// <summary>
    /// Builds a sky with both the local clock and the network view, as neither mode has been
    /// settled yet. The object stays inactive until its components and the view id are in place, so
    /// that they wake together and can find each other.
    /// </summary>
    private GameObject Sky()
    {
        var go = new GameObject(Engine, "Sky");
        go.SetActive(false);
        go.AddComponent<TimeOfDaySky>();
        go.AddComponent<TimeOfDayClock>();
        go.AddComponent<NetworkView>().ViewId = 2;
        go.AddComponent<TimeOfDayNetworkView>();
        go.SetActive(true);
        return go;
    }
}
