/*
 * Tests the in-game chat, its speech balloons and fading log, and the separate lobby chat. The
 * constructor puts Ann and Ben in one room, makes Ann the static client instance, and builds her
 * real chat and a small listener for Ben under the same view ID, so a room call sent on one side
 * arrives on the other. Lines between players need pumping, while fades and balloon lifetimes need
 * running frames. The lobby test builds its own panel and goes through the chat service instead of
 * the room. Dispose clears the static client so that it does not reach the next test.
 */
using System.Numerics;
using Lanecraft.Content.Multiplayer;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Multiplayer;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Networking;
using Lanecraft.Protocol;

namespace Lanecraft.Game.Tests.Multiplayer;

/// <summary>
/// Chat in the city through the room, from this machine (Ann, the game's client) and from Ben, whose car Ann sees;
/// and the lobby's chat on the chat service.
/// </summary>
public sealed class ChatTests : OnlineGameTest
{
    private readonly NetworkClient m_ann;
    private readonly NetworkClient m_ben;
    private readonly InGameChat m_chat;
    private readonly NetworkView m_benChatView;

    public ChatTests()
    {
        UseOnlineCars();
        m_ann = OtherPlayer("Ann", creates: "Room");
        // Components that take the static instance act as Ann from here on, so this comes before
        // the chat is built.
        NetworkClient.Instance = m_ann;
        m_ben = OtherPlayer("Ben", joins: "Room");
        // Ben being in the room and Ann's client knowing it are separate events; the tests look
        // Ben up in Ann's room.
        Pump(() => m_ann.CurrentRoom!.PlayerCount == 2, "Ann knows Ben is in");

        var canvas = UiFactory.CreateCanvas(Engine, "Canvas");
        var root = UiFactory.CreateRect(canvas.Transform, "InGameChat");
        // Kept inactive until the view ID, the log parent and the templates are set, so the chat
        // finds them in place when it is enabled.
        root.GameObject.SetActive(false);
        root.GameObject.AddComponent<NetworkView>().ViewId = OnlineGameplay.ChatViewId;
        m_chat = root.GameObject.AddComponent<InGameChat>();
        m_chat.MessgesParent = UiFactory.CreateRect(root.Transform, "Log").Transform;
        m_chat.TextTemplate = Engine.Resources.Load<Template>(OnlineTemplates.LogLine);
        m_chat.ChatSpeechBallonTemplate = Engine.Resources.Load<Template>(OnlineTemplates.Balloon);
        root.GameObject.SetActive(true);

        // Ben's side of the room call: the same scene view on his client.
        var benChat = new GameObject(Engine, "BenChat");
        benChat.SetActive(false);
        m_benChatView = benChat.AddComponent<NetworkView>();
        m_benChatView.ViewId = OnlineGameplay.ChatViewId;
        // Set explicitly, because the static instance is Ann and this view has to speak for Ben.
        m_benChatView.Client = m_ben;
        benChat.AddComponent<ChatEcho>();
        benChat.SetActive(true);
    }

    public override void Dispose()
    {
        NetworkClient.Instance = null;
        base.Dispose();
    }

    [Fact]
    public void A_line_from_another_player_shows_as_typed_with_a_balloon_over_their_car_and_ones_own_line_has_none()
    {
        var benCar = m_ben.Instantiate("GameCars/Sedan_3", new Vector3(0f, 1f, 0f), Quaternion.Identity)!;
        // The player object must come from Ann's room, found by Ben's actor number, because the
        // car is looked up as Ann's client sees it.
        Pump(() => OnlineManager.GetCarByPlayer(m_ann.CurrentRoom!.GetPlayer(m_ben.LocalPlayer!.ActorNumber)) is not null, "Ann sees Ben's car");
        var copy = OnlineManager.GetCarByPlayer(m_ann.CurrentRoom!.GetPlayer(m_ben.LocalPlayer!.ActorNumber))!;
        // Both cars live in one engine, so this makes sure the balloon check below is about Ann's
        // copy and not Ben's own car.
        Assert.NotSame(benCar, copy.GameObject);

        m_benChatView.RPC(InGameChat.ChatCall, CallTarget.All, "hi <b>Ann</b>");
        Pump(() => m_chat.Messages.Count == 1, "Ann hears Ben");
        var heard = m_chat.Messages[0];
        Assert.Equal(("hi <b>Ann</b>", "Ben"), (heard.Text, heard.Sender!.NickName));
        var line = Assert.Single(m_chat.Lines);
        Assert.Equal("Ben: hi <b>Ann</b>", line.Text!.Text);
        // With rich text off the tags show as characters instead of making the name bold.
        Assert.False(line.Text.RichText);
        var balloon = Assert.Single(Balloons());
        Assert.Equal("hi <b>Ann</b>", balloon.Text!.Text);
        Assert.Same(copy.Transform, balloon.Following);

        // A blank line is dropped: of the two sends only the second counts, so the messages go
        // from 1 to 2.
        m_chat.SendChatMessage("  ");
        m_chat.SendChatMessage("hello Ben");
        // Nothing is pumped in between, so one's own line has to be in the list as soon as it is
        // sent.
        Assert.Equal(2, m_chat.Messages.Count);
        Assert.Equal("Ann", m_chat.Messages[1].Sender!.NickName);
        Assert.Single(Balloons());
        Pump(() => m_benChatView.GetComponent<ChatEcho>()!.Heard.Contains("hello Ben"), "Ben hears Ann");
    }

    [Fact]
    public void A_balloon_hangs_over_the_car_for_five_seconds_and_goes_with_the_car()
    {
        var car = new GameObject(Engine, "Car");
        car.Transform.Position = new Vector3(5f, 0.5f, 5f);
        var balloon = Engine.Instantiate(m_chat.ChatSpeechBallonTemplate!, Vector3.Zero, Quaternion.Identity, null, keepLocal: false).GetComponent<ChatSpeechBallon>()!;
        balloon.Setup("hi", car.Transform, InGameChat.BalloonLifetime);
        Host.RunFrames(1);
        // Read after a frame, once the balloon has placed itself: roughly centred on the car and
        // 1.2 to 1.8 m above it.
        var offset = balloon.Offset;
        Assert.InRange(offset.X, -0.1f, 0.1f);
        Assert.InRange(offset.Y, 1.2f, 1.8f);
        Assert.InRange(offset.Z, -0.3f, 0.3f);
        car.Transform.Position += new Vector3(0f, 0f, 3f);
        Host.RunFrames(1);
        // The offset is fixed in world space, so moving the car by 3 m must move the balloon by
        // the same 3 m.
        Assert.Equal(car.Transform.Position + offset, balloon.Transform.Position);
        // With the two frames above this stops just short of five seconds; the 0.3 s that follow
        // pass that mark.
        Host.RunFor(4.8);
        Assert.True(balloon.IsAlive());
        Host.RunFor(0.3);
        Assert.False(balloon.IsAlive());

        var second = Engine.Instantiate(m_chat.ChatSpeechBallonTemplate!, Vector3.Zero, Quaternion.Identity, null, keepLocal: false).GetComponent<ChatSpeechBallon>()!;
        second.Setup("bye", car.Transform, InGameChat.BalloonLifetime);
        Host.RunFrames(1);
        // The second balloon has lived for one frame only, so its end must come from the car and
        // not from its lifetime.
        Engine.Destroy(car);
        Host.RunFrames(2);
        Assert.False(second.IsAlive());
    }

    [Fact]
    public void Twenty_lines_at_once_make_twenty_log_lines_and_a_faded_line_is_used_again()
    {
        // No frame runs between the lines, so none has faded and each needs an object of its own.
        for (int i = 0; i < 20; i++) m_chat.AddText("line " + i);
        Assert.Equal(20, m_chat.Lines.Count(l => l.GameObject.ActiveSelf));
        var first = m_chat.Lines[0];
        // A line is still there after 9.5 s and gone after 10.1 s, which puts its life at about
        // ten seconds.
        Host.RunFor(9.5);
        Assert.True(first.GameObject.ActiveSelf);
        Host.RunFor(0.6);
        Assert.All(m_chat.Lines, l => Assert.False(l.GameObject.ActiveSelf));
        m_chat.AddText("again", InGameChat.LeftColor);
        Assert.Equal(20, m_chat.Lines.Count);
        Assert.True(first.GameObject.ActiveSelf);
        Assert.Equal("again", first.Text!.Text);
        // The reused line moves to the last place among its siblings, so it appears as the newest
        // and not where it first stood.
        Assert.Equal(first.Transform.Parent!.ChildCount - 1, first.Transform.GetSiblingIndex());
        // The fade owns the alpha; the line takes the colour's red, green and blue, and starts from clear again.
        Assert.Equal((0.5f, 0.5f, 0.5f), (first.Text.Color.R, first.Text.Color.G, first.Text.Color.B));
        Assert.Equal(0f, first.Text.Color.A, 2);
    }

    [Fact]
    public void Players_coming_and_going_are_told_in_the_log_and_a_line_from_a_player_without_a_car_has_no_balloon()
    {
        var (cat, _) = NewClient("Cat");
        cat.ConnectUsingSettings(MultiplayerLobbyMenuBehaviour.GameVersion);
        Pump(() => cat.IsConnected, "Cat connects");
        cat.JoinRoom("Room");
        // Cat's is the first line because the chat was built only after Ben had joined.
        Pump(() => m_chat.Lines.Count == 1, "Ann hears that Cat came");
        Assert.Equal("Player Cat connected", m_chat.Lines[0].Text!.Text);
        // Alpha is levelled on both sides because the fade keeps changing it; only red, green and
        // blue are compared.
        Assert.Equal(InGameChat.JoinedColor.WithAlpha(0f), m_chat.Lines[0].Text!.Color.WithAlpha(0f));

        // Ben has created no car in this test, so the balloon finds no place, yet the message is
        // still stored and the lookup only warns.
        m_benChatView.RPC(InGameChat.ChatCall, CallTarget.All, "no car here");
        Pump(() => m_chat.Messages.Count == 1, "Ann hears Ben");
        Assert.Empty(Balloons());
        Assert.True(Logged(LogLevel.Warning, "Player car not found!"));

        cat.LeaveRoom();
        Pump(() => m_chat.Lines.Any(l => l.Text!.Text == "Player Cat disconnected"), "Ann hears that Cat went");
        Assert.True(Logged(LogLevel.Debug, "Player disconnected"));
    }

    [Fact]
    public void Offline_there_is_no_chat_in_the_city()
    {
        // Must be set before the chat is activated, since the chat then removes its own object;
        // the frame lets that take effect.
        GameConfig.Multiplayer = false;
        var root = new GameObject(Engine, "OfflineChat");
        root.SetActive(false);
        root.AddComponent<InGameChat>();
        root.SetActive(true);
        Host.RunFrames(1);
        Assert.False(root.IsAlive());
    }

    [Fact]
    public void The_lobby_chat_shows_each_line_as_the_service_names_its_sender_and_uses_hidden_lines_again()
    {
        // Set before the connection is made, because the service later names Ann as the sender of
        // her line.
        GameConfig.PlayerName = "Ann";
        OnlineConnection.Ensure(Engine);
        var panel = new GameObject(Engine, "LobbyChat");
        panel.SetActive(false);
        var lobbyChat = panel.AddComponent<LobbyChat>();
        lobbyChat.MessageTemplate = Engine.Resources.Load<Template>(OnlineTemplates.LobbyChatLine);
        lobbyChat.MessagesParent = new GameObject(Engine, "Lines").Transform;
        lobbyChat.InputField = UiFactory.CreateTextInput(UiFactory.CreateCanvas(Engine, "Canvas").Transform, "Input", "");
        panel.SetActive(true);
        Pump(() => lobbyChat.Client is { CanChat: true }, "the lobby chat connects");
        // Ben joins once Ann can chat, so his line reaches her live and not from the history.
        var (ben, heard) = JoinChat("Ben");
        ben.PublishMessage(LobbyChat.Channel, "<b>hi</b>");
        Pump(() => Shown(lobbyChat).Count == 1, "Ann reads Ben");
        Assert.Equal(["Ben: <b>hi</b>"], Shown(lobbyChat));

        lobbyChat.InputField.Text = "   ";
        // Blank input is not sent and stays in the field, whereas a sent line empties it, as the
        // next send shows.
        lobbyChat.SendChatMessage();
        Assert.Equal("   ", lobbyChat.InputField.Text);
        lobbyChat.InputField.Text = "hello";
        lobbyChat.SendChatMessage();
        Assert.Equal("", lobbyChat.InputField.Text);
        Pump(() => heard.Messages.Any(m => m.Text == "hello"), "Ben reads Ann");
        Assert.Equal("Ann", heard.Messages.Single(m => m.Text == "hello").Sender);
        // Her own line shows only as the channel brings it back.
        Pump(() => Shown(lobbyChat).Count == 2, "Ann reads her own line");
        Assert.Equal(["Ben: <b>hi</b>", "Ann: hello"], Shown(lobbyChat));

        panel.SetActive(false);
        Assert.Empty(Shown(lobbyChat));
        panel.SetActive(true);
        Pump(() => Shown(lobbyChat).Count == 2, "the history comes back");
        // Still two line objects after hiding and showing, so the returning history filled the
        // hidden ones instead of adding more.
        Assert.Equal(2, lobbyChat.Lines.Count);
    }

    /// <summary>
    /// Hidden lines stay in Lines to be used again, so only the active ones count as shown.
    /// </summary>
    private static List<string?> Shown(LobbyChat chat) => chat.Lines.Where(l => l.GameObject.ActiveSelf).Select(l => l.Text?.Text).ToList();

    /// <summary>
    /// Searches the whole engine, so an empty result means no balloon over any car, not just over
    /// Ben's.
    /// </summary>
    private List<ChatSpeechBallon> Balloons()
    {
        var found = new List<ChatSpeechBallon>();
        Engine.FindObjectsOfType(found);
        return found;
    }

    /// <summary>Ben's end of the room call.</summary>
    private sealed class ChatEcho : Component
    {
        public List<string> Heard { get; } = new();

        /// <summary>
        /// Nothing here calls this method directly; the room call reaches it, so its name and
        /// parameters must keep matching what InGameChat sends.
        /// </summary>
        [NetworkCall]
        public void Chat(string line, NetworkMessageInfo info) => Heard.Add(line);
    }
}
