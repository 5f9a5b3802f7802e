/*
 * Checks the multiplayer lobby menu against online services on loopback: its status line, room
 * list, name prompt, the ways into a room, and disconnecting on close. Two tests need no
 * connection: one calls the static status function, the other feeds room lists to a bare lobby
 * component. The others start at the real main menu, reach the lobby through the online button or
 * OpenLobby, and use Pump to wait until a condition holds. OnlineConnection.ExistingClient is the
 * game's own client and is read once the lobby has connected, while OtherPlayer supplies the
 * further players.
 */
using System.Text.RegularExpressions;
using Lanecraft.Content.Multiplayer;
using Lanecraft.Engine;
using Lanecraft.Game.Multiplayer;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;
using Lanecraft.Platform.Networking;

namespace Lanecraft.Game.Tests.Multiplayer;

public sealed class LobbyTests : OnlineGameTest
{
    /// <summary>
    /// In the first row 10 players online less 6 in rooms gives 4 in the lobby. The last row is
    /// both connecting and failed, and the failure wins.
    /// </summary>
    [Theory]
    [InlineData(true, false, ClientState.JoinedLobby, 10, 6, false, "CONNECTED. ONLINE: 10 IN LOBBY: 4 v")]
    [InlineData(false, true, ClientState.ConnectingToServer, 0, 0, false, "Connecting...")]
    [InlineData(false, false, ClientState.PeerCreated, 0, 0, false, "Not connected. State: PeerCreated")]
    [InlineData(false, false, ClientState.Disconnected, 0, 0, true, "Connection failed!")]
    [InlineData(false, true, ClientState.ConnectingToServer, 0, 0, true, "Connection failed!")]
    public void The_status_line_says_how_the_connection_stands(bool connected, bool connecting, ClientState state, int players, int inRooms, bool failed, string expected)
    {
        string line = MultiplayerLobbyMenuBehaviour.StatusLine(connected, connecting, state, players, inRooms, failed);
        // The connected line alone ends in the version, so its expected text stops at "v" and the
        // constant is added here.
        Assert.Equal(connected ? expected + MultiplayerLobbyMenuBehaviour.ApplicationVersion : expected, line);
    }

    [Fact]
    public void Rooms_fill_pooled_rows_that_are_reused_never_destroyed_a_full_room_cannot_be_joined_and_an_empty_list_says_so()
    {
        // The templates must be registered first, because the row template is loaded from the same
        // resources just below.
        OnlineTemplates.Register(Engine.Resources);
        var lobby = new GameObject(Engine, "Lobby").AddComponent<MultiplayerLobbyMenuBehaviour>();
        lobby.RoomViewTemplate = Engine.Resources.Load<Template>(OnlineTemplates.RoomRow);
        lobby.RoomsListParent = new GameObject(Engine, "Rows").Transform;
        var none = new GameObject(Engine, "NoRooms");
        // The notice starts hidden, so it can only be active after the first call if ShowRooms
        // switched it on.
        none.SetActive(false);
        lobby.NoRoomsNotice = none;

        lobby.ShowRooms(0, []);
        Assert.True(none.ActiveSelf);
        lobby.ShowRooms(3, [new RoomInfo("Alpha", 3, 8), new RoomInfo("Full", 8, 8), new RoomInfo("<b>Bold</b>", 0, 10)]);
        Assert.False(none.ActiveSelf);
        var rows = lobby.RoomRows.ToArray();
        // Three rooms leave four rows in the pool, with the spare one switched off rather than
        // missing.
        Assert.Equal(4, rows.Length);
        Assert.Equal([true, true, true, false], rows.Select(r => r.GameObject.ActiveSelf));
        Assert.Equal(["3/8", "8/8", "0/10"], rows.Take(3).Select(r => r.PlayersCount!.Text));
        // Only 8/8 locks its button; a room with nobody in it, 0/10, can still be joined.
        Assert.Equal([true, false, true], rows.Take(3).Select(r => r.JoinButton!.Interactable));
        // A player's room name shows as typed.
        Assert.Equal("<b>Bold</b>", rows[2].Name!.Text);
        // With rich text off the tags appear as characters, so a room name cannot style the list.
        Assert.False(rows[2].Name!.RichText);

        string? asked = null;
        rows[0].OnJoinRoomClick += name => asked = name;
        rows[0].JoinClick();
        Assert.Equal("Alpha", asked);
        // One click locks the button, so the same room is not asked for twice; the next ShowRooms
        // call unlocks it again for Beta.
        Assert.False(rows[0].JoinButton!.Interactable);

        lobby.ShowRooms(2, [new RoomInfo("Beta", 1, 8), new RoomInfo("Gamma", 2, 8)]);
        // The pool holds the same row objects in the same order: Beta and Gamma take over the
        // first two, and the other two are switched off but stay alive.
        Assert.Equal(rows, lobby.RoomRows);
        Assert.All(rows, r => Assert.True(r.IsAlive()));
        Assert.Equal([true, true, false, false], rows.Select(r => r.GameObject.ActiveSelf));
        Assert.Equal(["Beta", "Gamma"], rows.Take(2).Select(r => r.Name!.Text));
        Assert.True(rows[0].JoinButton!.Interactable);
    }

    [Fact]
    public void The_online_button_asks_for_a_usable_name_first_then_opens_the_lobby_which_connects_under_it()
    {
        StartAtMainMenu();
        var button = Engine.FindObjectOfType<MultiplayerButton>()!;
        button.OnClick();
        Assert.True(button.EditName!.ActiveSelf);
        // Without a stored name the click opens the name editor and must not open the lobby yet.
        Assert.IsNotType<MultiplayerLobbyMenuBehaviour>(MenuController.Instance!.Top);

        // Blank text and text of punctuation alone are both refused: nothing is stored and the
        // editor stays open. The message is read after the loop, so it is the one given for "!!!".
        foreach (string unusable in new[] { "   ", "!!!" })
        {
            button.NameInputField!.Text = unusable;
            button.SaveNameButtonClick();
            Assert.Equal("", GameConfig.PlayerName);
            Assert.True(button.EditName.ActiveSelf);
        }
        Assert.Contains("letter or digit", button.NameProblem!.Text);

        // The spaces around the name are trimmed before it is stored, and saving goes straight on
        // to the lobby without a second click on the online button.
        button.NameInputField!.Text = " Ann ";
        button.SaveNameButtonClick();
        Assert.Equal("Ann", GameConfig.PlayerName);
        Assert.False(button.EditName.ActiveSelf);
        // Inactive objects are searched too, because the lobby need not be open yet at this point;
        // the pump then waits for both the menu and the connection.
        var lobby = Engine.FindObjectOfType<MultiplayerLobbyMenuBehaviour>(includeInactive: true)!;
        Pump(() => lobby.IsOpen && lobby.ConnectionStatus!.Text.StartsWith("CONNECTED", StringComparison.Ordinal), "the lobby connects");
        var client = OnlineConnection.ExistingClient!;
        Assert.Equal("Welcome, Ann!", lobby.WelcomeText!.Text);
        Assert.Equal("Ann", client.NickName);
        // The nickname is what others read, while the service knows the player by the game's
        // stored ID.
        Assert.Equal(GameConfig.ID, client.AuthUserId);
        Assert.Equal(MultiplayerLobbyMenuBehaviour.GameVersion, client.GameVersion);
        Assert.Equal("playing on this computer", lobby.ConnectionDetail!.Text);
        Assert.True(lobby.CreateRoomButton!.Interactable && lobby.JoinRandomButton!.Interactable);
    }

    [Fact]
    public void Without_any_name_the_service_hears_a_numbered_player()
    {
        StartAtMainMenu();
        var lobby = OpenLobby();
        string nick = OnlineConnection.ExistingClient!.NickName;
        var match = Regex.Match(nick, @"^Player_(\d+)$");
        Assert.True(match.Success, nick);
        // The pattern is anchored at both ends, so the name holds nothing but the prefix and
        // digits, and group 1 is the number alone.
        Assert.InRange(int.Parse(match.Groups[1].Value), 1, 9998);
        Assert.True(lobby.IsOpen);
    }

    [Fact]
    public void A_room_from_the_list_is_joined_and_leads_into_the_online_city_with_a_networked_car()
    {
        GameConfig.PlayerName = "Ann";
        var ben = OtherPlayer("Ben", creates: "Beta");
        var full = OtherPlayer("Cy");
        // A room for one is full as soon as its creator is in it, which gives the list a room that
        // cannot be joined.
        full.CreateRoom("Solo", new RoomOptions { MaxPlayers = 1 });
        Pump(() => full.InRoom, "Cy fills Solo");
        StartAtMainMenu(realCity: true);
        var lobby = OpenLobby();
        RoomView? beta = null;
        // The list is refreshed on each pass until both rooms have arrived. Rows are pooled and
        // may be left over, so only active ones count.
        Pump(() =>
        {
            lobby.Refresh();
            beta = lobby.RoomRows.FirstOrDefault(r => r.GameObject.ActiveSelf && r.Name!.Text == "Beta");
            return beta is not null && lobby.RoomRows.Any(r => r.GameObject.ActiveSelf && r.Name!.Text == "Solo");
        }, "both rooms are listed");
        Assert.False(lobby.RoomRows.First(r => r.Name!.Text == "Solo").JoinButton!.Interactable);

        beta!.JoinButton!.OnClick.Invoke();
        var client = OnlineConnection.ExistingClient!;
        Pump(() => client.InRoom, "Ann joins Beta");
        Assert.True(GameConfig.Multiplayer && GameConfig.FreePlay);
        // Incoming messages are held back while the city loads, so none arrives before the objects
        // it concerns; the queue runs again by the time the car is there.
        Assert.False(client.IsMessageQueueRunning);
        Pump(() => Engine.FindObjectOfType<CarSpawner>()?.Player is not null, "the city is there with Ann's car", 10000);
        Assert.True(client.IsMessageQueueRunning);
        Assert.Equal("City_1", GameConfig.CurrentLevel);
        var view = Engine.FindObjectOfType<CarSpawner>()!.Player!.GetComponent<NetworkView>()!;
        Assert.True(view.IsMine);
        // The id joins the owner's actor number and a count, so that players do not collide: actor
        // 2 would get 2001 for the first object.
        Assert.Equal(client.LocalPlayer!.ActorNumber * 1000 + 1, view.ViewId);
        // Finding the same id on Ben's client shows that the car was announced over the network
        // and not just made locally.
        Pump(() => ben.GetView(view.ViewId) is not null, "Ben sees Ann's car");
    }

    [Fact]
    public void A_room_made_without_a_name_is_numbered_for_eight_and_a_failed_quick_join_makes_one_for_ten()
    {
        GameConfig.PlayerName = "Ann";
        StartAtMainMenu();
        var lobby = OpenLobby();
        var client = OnlineConnection.ExistingClient!;
        // A name of spaces counts as no name, so the lobby makes up a numbered one.
        lobby.RoomNameInputField!.Text = "  ";
        lobby.CreateRoom();
        Pump(() => client.InRoom, "the room is made");
        Assert.Matches(@"^Room \d{1,5}$", client.CurrentRoom!.Name);
        Assert.Equal(8, client.CurrentRoom.MaxPlayers);

        var other = OtherPlayer("Ben");
        other.JoinLobby();
        Pump(() => other.InLobby, "Ben is in the lobby");
        client.LeaveRoom();
        // Waiting for the client alone is not enough: a room still on the server could be found by
        // the quick join and hide the fallback.
        Pump(() => !client.InRoom && Server.Rooms.RoomCount == 0, "the room is gone");
        // With no open room, quick join falls back to a new room of ten.
        // Back at the main menu the lobby starts afresh and connects at its first refresh.
        Engine.Scenes.Load(LevelLoader.MainMenuScene);
        Host.RunFrames(1);
        lobby = OpenLobby(connect: false);
        Pump(() => client is { IsConnected: true, InLobby: true }, "the lobby connects again", 8000);
        lobby.JoinRandom();
        Pump(() => client.InRoom, "the fallback room is made");
        Assert.Matches(@"^Room \d{1,5}$", client.CurrentRoom!.Name);
        Assert.Equal(10, client.CurrentRoom.MaxPlayers);
        // The log line shows that the room came from a failed random join; its size of ten, not
        // eight, tells it from a room made with CreateRoom.
        Assert.True(Logged(LogLevel.Debug, "Joining to random room has failed!, Creating new room..."));
    }

    [Fact]
    public void Closing_the_lobby_disconnects_and_the_first_refresh_after_reopening_connects_again()
    {
        GameConfig.PlayerName = "Ann";
        StartAtMainMenu();
        OpenLobby();
        var client = OnlineConnection.ExistingClient!;
        MenuController.Instance!.CloseButtonPress();
        Pump(() => client.ConnectionState == ConnectionState.Disconnected, "closing disconnects");

        // The wait for the connection is left out so that the still disconnected client can be
        // seen first.
        var lobby = OpenLobby(connect: false);
        Assert.Equal(ConnectionState.Disconnected, client.ConnectionState);
        // The clock is read once the menu is open, slightly after opening began, so a little under
        // 3 s may be measured; hence the lower bound of 2.9.
        double opened = Engine.Time.Time;
        Pump(() => client.IsConnected, "the first refresh connects", 8000);
        // Not at once: at the first refresh, 3 s after opening (and however long the handshake then takes).
        Assert.InRange(Engine.Time.Time - opened, 2.9, 8);
        Assert.True(lobby.CreateRoomButton!.Interactable);
    }

    /// <summary>
    /// Returns the lobby once it is open and, unless told otherwise, once the game's client is
    /// connected and in the service's lobby. Tests that watch the connecting itself pass false.
    /// </summary>
    private MultiplayerLobbyMenuBehaviour OpenLobby(bool connect = true)
    {
        // Open can return null, in which case the lobby is looked up in the scene, inactive
        // objects included.
        var lobby = MenuController.Open<MultiplayerLobbyMenuBehaviour>() ?? Engine.FindObjectOfType<MultiplayerLobbyMenuBehaviour>(includeInactive: true)!;
        Pump(() => lobby.IsOpen, "the lobby opens");
        if (connect) Pump(() => OnlineConnection.ExistingClient is { IsConnected: true, InLobby: true }, "the lobby connects");
        return lobby;
    }
}
