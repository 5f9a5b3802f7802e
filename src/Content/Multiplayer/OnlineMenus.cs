/*
 * Adds the online part to a main menu that is already built. Build finds the greyed-out button,
 * brings it to life, creates the lobby under the menu stack and the name panel on the canvas, then
 * links them through MultiplayerButton. The other builders create one panel each and store its
 * widgets on the behaviour that runs it, so the code here decides layout and wiring while those
 * behaviours act at run time. Templates and sounds are loaded by name, so they must be registered
 * before Build runs.
 */
using System.Numerics;
using Lanecraft.Content.Lessons;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Multiplayer;
using Lanecraft.Game.Ui;

namespace Lanecraft.Content.Multiplayer;

/// <summary>
/// The main menu's way online: the ONLINE button with its name panel, and the lobby menu (rooms, lobby chat, where
/// to play, the connection's status), plus the notice that says why an online city ended.
/// </summary>
public static class OnlineMenus
{
    /// <summary>
    /// Must match the name MainMenuStack composes from the caption "ONLINE".
    /// </summary>
    public const string OnlineButtonName = "OnlineButton";
    public const string LobbyName = "MultiplayerLobby";
    public const string CreateRoomButtonName = "CreateRoomButton";
    public const string JoinRandomButtonName = "JoinRandomButton";
    public const string RefreshButtonName = "RefreshButton";
    public const string RoomNameFieldName = "RoomNameInputField";
    public const string NamePanelName = "EditName";
    public const string NameFieldName = "NameInputField";
    public const string SaveNameButtonName = "SaveNameButton";
    public const string ChangeNameButtonName = "ChangeNameButton";
    public const string ChatFieldName = "LobbyChatInput";
    public const string ChatSendButtonName = "LobbyChatSend";
    public const string ServerFieldName = "ServerAddressInput";

    private static readonly Color Field = new(0.95f, 0.96f, 0.98f);

    /// <summary>Turns on the root menu's online button and adds the lobby to the stack's menus.</summary>
    public static void Build(GameEngine engine, Transform canvas, Transform menus, Transform rootMenu)
    {
        // A missing object and an object without a Button both end as null here, so a renamed
        // button stops the menu's construction with a clear message instead of leaving a dead
        // entry.
        var button = rootMenu.Find(OnlineButtonName)?.GameObject.GetComponent<Button>();
        if (button is null) throw new InvalidOperationException("the main menu has no online button");
        Enable(button);
        var lobby = BuildLobby(engine, menus);
        // Lives on the button itself. The name panel and the lobby's CHANGE NAME button both need
        // this instance, so it is created before either of them.
        var online = button.GameObject.AddComponent<MultiplayerButton>();
        online.Img = button.GetComponent<Image>();
        online.Text = button.GetComponentInChildren<Label>();
        // Parented to the canvas and not to a screen, because the panel is opened from the lobby
        // as well as through the root menu's button.
        BuildNamePanel(canvas, online);
        // Beside BACK: the top right corner belongs to the XP and gold bar drawn over every menu.
        var change = LessonUi.Button(lobby.Transform, ChangeNameButtonName, "CHANGE NAME", LessonUi.Quiet, new Vector2(0f, 1f), new Vector2(325f, -50f),
            new Vector2(210f, 56f), 20f);
        change.OnClick.AddListener(online.ShowNameEntry);
        BuildLeftCityNotice(rootMenu);
    }

    /// <summary>The button built greyed out as "soon" becomes a live one.</summary>
    private static void Enable(Button button)
    {
        // Reverses, step by step, what MainMenuStack did to grey the button out. Interactable is
        // set without conditions; the face, caption and "Soon" mark are each skipped if absent.
        button.Interactable = true;
        if (button.GetComponent<Image>() is { } face) face.Color = new Color(0.55f, 0.3f, 0.8f);
        if (button.GetComponentInChildren<Label>() is { } caption) caption.Color = LessonUi.Ink;
        // The mark is hidden and not destroyed, so it can still be found under the button.
        if (button.Transform.Find("Soon") is { } soon) soon.GameObject.SetActive(false);
    }

    private static MultiplayerLobbyMenuBehaviour BuildLobby(GameEngine engine, Transform menus)
    {
        var root = LessonUi.Fill(menus, LobbyName);
        // The builders called below write their widgets into this one behaviour, which is why it
        // is created first and passed to each of them.
        var lobby = root.GameObject.AddComponent<MultiplayerLobbyMenuBehaviour>();
        lobby.UseScreenLighterOnOpen = true;
        lobby.UseScreenLighterOnClose = true;
        var t = root.Transform;
        var top = new Vector2(0.5f, 1f);
        LessonUi.Text(t, "Title", "ONLINE", 56f, LessonUi.Ink, top, new Vector2(0f, -56f), new Vector2(800f, 70f));
        lobby.WelcomeText = LessonUi.Text(t, "WelcomeText", "", 24f, new Color(0.85f, 0.88f, 0.95f), top, new Vector2(0f, -104f), new Vector2(800f, 34f), display: false);
        // With rich text off, markup in text set at run time shows as plain characters instead of
        // changing the label's look. The status, detail, problem and notice labels follow the same
        // rule.
        lobby.WelcomeText.RichText = false;

        BuildRooms(engine, t, lobby);
        BuildChat(engine, t, lobby);

        var bottom = new Vector2(0.5f, 0f);
        lobby.ConnectionStatus = LessonUi.Text(t, "ConnectionStatus", "", 22f, LessonUi.Gold, bottom, new Vector2(0f, 185f), new Vector2(1200f, 30f), display: false);
        lobby.ConnectionStatus.RichText = false;
        lobby.ConnectionDetail = LessonUi.Text(t, "ConnectionDetail", "", 17f, new Color(0.82f, 0.85f, 0.92f), bottom, new Vector2(0f, 148f), new Vector2(1200f, 44f), display: false);
        lobby.ConnectionDetail.RichText = false;
        BuildServerPanel(t, lobby);
        return lobby;
    }

    private static void BuildRooms(GameEngine engine, Transform parent, MultiplayerLobbyMenuBehaviour lobby)
    {
        // Taking positions as centres, this panel covers x from -600 to 100 and the chat panel
        // from 130 to 610, so they stand side by side with a gap of 30. Widening one means moving
        // the other.
        var panel = LessonUi.Image(parent, "Rooms", LessonUi.Panel, new Vector2(0.5f, 0.5f), new Vector2(-250f, 40f), new Vector2(700f, 380f), 22f);
        var p = panel.Transform;
        var top = new Vector2(0f, 1f);
        LessonUi.Text(p, "Heading", "ROOMS", 30f, LessonUi.Ink, top, new Vector2(90f, -30f), new Vector2(160f, 40f));
        lobby.RefreshButton = LessonUi.Button(p, RefreshButtonName, "REFRESH", LessonUi.Quiet, new Vector2(1f, 1f), new Vector2(-90f, -30f), new Vector2(150f, 40f), 20f);

        var scroll = UiFactory.CreateScrollView(p, "RoomList", new Vector2(660f, 10f));
        // Stretch fits the view to the panel whatever size it was created with. The insets leave
        // 14 at the sides and keep the heading above and the input row below clear of the list.
        scroll.RectTransform().Stretch(14f, 72f, 14f, 58f);
        scroll.Horizontal = false;
        // The "!" relies on CreateScrollView having made a content object; the rows are laid out
        // inside it.
        var content = scroll.Content!;
        content.SizeDelta = new Vector2(664f, 10f);
        var rows = content.GameObject.AddComponent<LayoutGroup>();
        rows.Spacing = 6f;
        rows.PaddingTop = 6f;
        rows.PaddingLeft = 6f;
        // The content's height follows its rows, so the 10 given above is just a starting value.
        rows.FitContent = true;
        lobby.RoomsListParent = content.Transform;
        lobby.RoomViewTemplate = engine.Resources.Load<Template>(OnlineTemplates.RoomRow);
        var none = LessonUi.Text(p, "NoRooms", "No rooms yet: CREATE one, or QUICK JOIN to open one for whoever comes.", 20f,
            new Color(0.8f, 0.82f, 0.88f), new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(640f, 30f), display: false);
        // Starts hidden, so an empty list is not announced before the lobby has looked; the lobby
        // receives the object to switch on.
        none.GameObject.SetActive(false);
        lobby.NoRoomsNotice = none.GameObject;

        var bottom = new Vector2(0.5f, 0f);
        lobby.RoomNameInputField = Input(p, RoomNameFieldName, "Room name (or leave it empty)", bottom, new Vector2(-170f, 36f), new Vector2(320f, 44f), 64);
        var create = LessonUi.Button(p, CreateRoomButtonName, "CREATE", LessonUi.Accent, bottom, new Vector2(90f, 36f), new Vector2(170f, 44f), 22f);
        // CREATE is wired here, while REFRESH and QUICK JOIN are handed to the lobby without a
        // listener.
        create.OnClick.AddListener(lobby.CreateRoom);
        lobby.CreateRoomButton = create;
        lobby.JoinRandomButton = LessonUi.Button(p, JoinRandomButtonName, "QUICK JOIN", new Color(0.2f, 0.55f, 0.85f), bottom, new Vector2(260f, 36f),
            new Vector2(150f, 44f), 20f);
        // Comes after the button's assignment above; read any earlier, the property would not hold
        // it yet.
        lobby.FirstSelected = lobby.JoinRandomButton;
    }

    private static void BuildChat(GameEngine engine, Transform parent, MultiplayerLobbyMenuBehaviour lobby)
    {
        var panel = LessonUi.Image(parent, "LobbyChat", LessonUi.Panel, new Vector2(0.5f, 0.5f), new Vector2(370f, 40f), new Vector2(480f, 380f), 22f);
        // The chat connects whenever it shows; the lobby shows it when it opens, not when the main menu is built.
        panel.GameObject.SetActive(false);
        var p = panel.Transform;
        LessonUi.Text(p, "Heading", "LOBBY CHAT", 30f, LessonUi.Ink, new Vector2(0f, 1f), new Vector2(130f, -30f), new Vector2(240f, 40f));
        var scroll = UiFactory.CreateScrollView(p, "Messages", new Vector2(440f, 10f));
        scroll.RectTransform().Stretch(14f, 72f, 14f, 58f);
        scroll.Horizontal = false;
        var content = scroll.Content!;
        var lines = content.GameObject.AddComponent<LayoutGroup>();
        lines.Spacing = 2f;
        lines.PaddingTop = 4f;
        lines.PaddingLeft = 8f;
        lines.FitContent = true;

        // Added while the panel is inactive, so the chat is not enabled until the lobby shows the
        // panel, and by then all the references below are set.
        var chat = panel.GameObject.AddComponent<LobbyChat>();
        chat.MessageTemplate = engine.Resources.Load<Template>(OnlineTemplates.LobbyChatLine);
        chat.MessagesParent = content.Transform;
        chat.Scroll = scroll;
        chat.NewMsgSound = engine.Resources.Load<AudioClip>(OnlineTemplates.MessageSound);
        var bottom = new Vector2(0.5f, 0f);
        // Uses the same protocol limit as the chat inside a room, so a typed line cannot be longer
        // than a chat message may be.
        chat.InputField = Input(p, ChatFieldName, "Say something", bottom, new Vector2(-60f, 36f), new Vector2(330f, 44f), Protocol.WireLimits.MaxChatMessageLength);
        var send = LessonUi.Button(p, ChatSendButtonName, "SEND", LessonUi.Accent, bottom, new Vector2(175f, 36f), new Vector2(110f, 44f), 22f);
        send.OnClick.AddListener(chat.SendChatMessage);
        // Gives the lobby the whole panel, which is what it activates to start the chat.
        lobby.ChatPanel = panel.GameObject;
    }

    private static void BuildServerPanel(Transform parent, MultiplayerLobbyMenuBehaviour lobby)
    {
        var row = LessonUi.Box(parent, "ServerPanel", new Vector2(0.5f, 0f), new Vector2(0f, 95f), new Vector2(1200f, 48f));
        var server = row.GameObject.AddComponent<LobbyServerPanel>();
        // The panel keeps a reference back to the lobby it belongs to; its three buttons are
        // handed over without listeners here.
        server.Lobby = lobby;
        var r = row.Transform;
        var middle = new Vector2(0.5f, 0.5f);
        LessonUi.Text(r, "Caption", "PLAY ON", 20f, new Color(0.8f, 0.84f, 0.92f), middle, new Vector2(-530f, 0f), new Vector2(120f, 40f));
        server.AddressInput = Input(r, ServerFieldName, "address:port", middle, new Vector2(-315f, 0f), new Vector2(270f, 44f), 260);
        server.UseServerButton = LessonUi.Button(r, "UseServerButton", "THAT SERVER", LessonUi.Quiet, middle, new Vector2(-80f, 0f), new Vector2(180f, 44f), 19f);
        server.ThisComputerButton = LessonUi.Button(r, "ThisComputerButton", "THIS COMPUTER", LessonUi.Quiet, middle, new Vector2(130f, 0f), new Vector2(220f, 44f), 19f);
        server.HostForNetworkButton = LessonUi.Button(r, "HostForNetworkButton", "HOST FOR MY NETWORK", LessonUi.Quiet, middle, new Vector2(420f, 0f),
            new Vector2(330f, 44f), 19f);
        // A child of the lobby and not of the row, because it stands beneath the row: 62 above the
        // lower edge, against the row's 95.
        server.Problem = LessonUi.Text(parent, "ServerProblem", "", 16f, new Color(1f, 0.6f, 0.45f), new Vector2(0.5f, 0f), new Vector2(0f, 62f),
            new Vector2(1200f, 22f), display: false);
        server.Problem.RichText = false;
    }

    private static void BuildNamePanel(Transform canvas, MultiplayerButton online)
    {
        // The shade fills the canvas and is the parent of the panel. It is also what EditName
        // refers to, so switching that one object shows or hides the dimming and the panel
        // together.
        var shade = LessonUi.Fill(canvas, NamePanelName);
        shade.GameObject.AddComponent<Image>().Color = new Color(0.02f, 0.03f, 0.05f, 0.7f);
        var panel = LessonUi.Image(shade.Transform, "Panel", LessonUi.Panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 300f), 24f);
        panel.OutlineWidth = 2f;
        panel.OutlineColor = new Color(1f, 1f, 1f, 0.14f);
        var p = panel.Transform;
        var top = new Vector2(0.5f, 1f);
        LessonUi.Text(p, "Title", "CHOOSE A NAME", 40f, LessonUi.Ink, top, new Vector2(0f, -50f), new Vector2(560f, 56f));
        LessonUi.Text(p, "Hint", "Other players see it over your car and in the chat.", 20f, new Color(0.8f, 0.84f, 0.92f), top, new Vector2(0f, -96f),
            new Vector2(560f, 30f), display: false);
        // The field stops at the protocol's name limit, so a name that is too long cannot be
        // typed.
        online.NameInputField = Input(p, NameFieldName, "Your name", new Vector2(0.5f, 0.5f), new Vector2(-80f, -10f), new Vector2(360f, 52f), Protocol.WireLimits.MaxNameLength);
        online.SaveNameButton = LessonUi.Button(p, SaveNameButtonName, "SAVE", LessonUi.Accent, new Vector2(0.5f, 0.5f), new Vector2(190f, -10f), new Vector2(140f, 52f), 26f);
        online.NameProblem = LessonUi.Text(p, "Problem", "", 18f, new Color(1f, 0.6f, 0.45f), new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(560f, 30f), display: false);
        online.NameProblem.RichText = false;
        var cancel = LessonUi.Button(p, "CancelNameButton", "CANCEL", LessonUi.Quiet, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(150f, 44f), 20f);
        var closer = shade.GameObject.AddComponent<ClosedByEscape>();
        shade.GameObject.AddComponent<NavigationPanel>();
        // CANCEL closes through the ClosedByEscape component, so both ways out share one Close
        // method.
        cancel.OnClick.AddListener(closer.Close);
        online.EditName = shade.GameObject;
    }

    /// <summary>A band at the top of the root menu that says why the last online city ended, until closed.</summary>
    private static void BuildLeftCityNotice(Transform rootMenu)
    {
        var band = LessonUi.Image(rootMenu, "LeftCityNotice", new Color(0.45f, 0.12f, 0.1f, 0.92f), new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(980f, 52f), 14f);
        var notice = band.GameObject.AddComponent<OnlineLeftNotice>();
        // Shifted 50 to the left to leave room for OK: the text covers x from -470 to 370 of the
        // 980 wide band, and the button starts at about 402.
        notice.Text = LessonUi.Text(band.Transform, "Text", "", 20f, LessonUi.Ink, new Vector2(0.5f, 0.5f), new Vector2(-50f, 0f), new Vector2(840f, 44f), display: false);
        notice.Text.RichText = false;
        notice.CloseButton = LessonUi.Button(band.Transform, "CloseNotice", "OK", LessonUi.Quiet, new Vector2(1f, 0.5f), new Vector2(-50f, 0f), new Vector2(76f, 38f), 18f);
    }

    /// <summary>
    /// Shared by the lobby's and the name panel's text fields. Positions are centres, because the
    /// pivot is fixed at the middle, and the limit is passed on to the created input. The face is
    /// tinted if the target graphic is an Image; any other graphic keeps its own colour.
    /// </summary>
    private static TextInput Input(Transform parent, string name, string placeholder, Vector2 anchor, Vector2 position, Vector2 size, int limit)
    {
        var input = UiFactory.CreateTextInput(parent, name, placeholder, limit);
        input.RectTransform.Place(anchor, new Vector2(0.5f, 0.5f), position, size);
        if (input.TargetGraphic is Image face) face.Color = Field;
        return input;
    }

    /// <summary>
    /// Lets the scroll views be placed like other widgets. The "!" assumes a RectTransform beside
    /// each ScrollRect; if one were missing, the failure would appear at the caller's Stretch.
    /// </summary>
    private static RectTransform RectTransform(this ScrollRect scroll) => scroll.GetComponent<RectTransform>()!;
}
