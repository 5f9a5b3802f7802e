using System.Collections;
using System.Globalization;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;
using Lanecraft.Platform.Networking;
using Lanecraft.Protocol;

namespace Lanecraft.Game.Multiplayer;

/// <summary>
/// The lobby: connects to the room service, lists its rooms (refreshed 3 s after opening and every 5 s after),
/// joins one, joins any open one or creates one, and takes the player into the online city once a room is joined.
/// Closing it disconnects. Its status line says how the connection stands; a second line says where it plays and
/// why the service refused, when it did.
/// </summary>
public sealed partial class MultiplayerLobbyMenuBehaviour : MenuBehaviour, INetworkCallbacks
{
    public const string VersionPrefix = "Vobb.Tellavinorsky.";
    public const string OnlineCity = "City_1";
    public const byte RoomSize = 8;
    public const byte FallbackRoomSize = 10;

    private static readonly WaitForSeconds s_firstRefresh = new(3f);
    private static readonly WaitForSeconds s_refreshEvery = new(5f);

    private readonly List<RoomView> m_roomsViewPool = new();
    private readonly Action<string> m_onJoinRoomClick;
    private bool m_connectFailed;
    private string m_connectString = VersionPrefix;
    private NetworkClient? m_client;
    private RoutineHandle m_refresh;
    private bool m_reconnect;
    private string m_refusal = "";

    public MultiplayerLobbyMenuBehaviour() => m_onJoinRoomClick = OnJoinRoomClick;

    /// <summary>The application's version, as the status line shows it ("1.4").</summary>
    public static string ApplicationVersion { get; } = ReadApplicationVersion();

    /// <summary>The game version every client connects with, and the one the game's own service expects.</summary>
    public static string GameVersion => VersionPrefix + ApplicationVersion;

    public Label? WelcomeText { get; set; }

    /// <summary>One line: how the connection stands, rewritten whenever that changes.</summary>
    public Label? ConnectionStatus { get; set; }

    /// <summary>Where the lobby plays, and the service's reason when it refused something.</summary>
    public Label? ConnectionDetail { get; set; }

    public Template? RoomViewTemplate { get; set; }

    public Transform? RoomsListParent { get; set; }

    /// <summary>Shown over the empty list once the service has listed no rooms, so the player knows what to do.</summary>
    public GameObject? NoRoomsNotice { get; set; }

    public Button? RefreshButton { get; set; }

    public Button? CreateRoomButton { get; set; }

    public Button? JoinRandomButton { get; set; }

    public TextInput? RoomNameInputField { get; set; }

    /// <summary>The lobby chat's panel, shown when the lobby opens (it connects while it shows).</summary>
    public GameObject? ChatPanel { get; set; }

    public IReadOnlyList<RoomView> RoomRows => m_roomsViewPool;

    protected override void OnCreate()
    {
        RefreshButton?.OnClick.AddListener(Refresh);
        JoinRandomButton?.OnClick.AddListener(JoinRandom);
        m_connectString += ApplicationVersion;
        // Back from a city the session is still connected; the lobby starts afresh.
        if (OnlineConnection.ExistingClient is { } client && (client.IsConnected || client.IsConnecting)) client.Disconnect();
    }

    // The stack hides a closing menu before its close hook runs, so the client is kept for that hook.
    protected override void OnDisable() => m_client?.RemoveCallbackTarget(this);

    protected override void OnOpen()
    {
        m_client = OnlineConnection.Client;
        m_client.AddCallbackTarget(this);
        // A city that never came (it failed to load) would leave the queue held since the room was joined.
        m_client.IsMessageQueueRunning = true;
        if (WelcomeText is not null) WelcomeText.Text = "Welcome, " + RichText.SanitizeName(GameConfig.PlayerName) + "!";
        m_refusal = "";
        ShowDetail();
        GetComponentInChildren<LobbyServerPanel>()?.ShowStored();
        m_client.JoinLobby();
        Connect();
        ChatPanel?.SetActive(true);
        if (m_refresh.IsRunning) StopRoutine(m_refresh);
        m_refresh = StartRoutine(RefreshRepeating());
    }

    protected override void OnClose()
    {
        if (m_client is { IsConnected: true }) m_client.Disconnect();
        if (m_refresh.IsRunning) StopRoutine(m_refresh);
    }

    private IEnumerator RefreshRepeating()
    {
        yield return s_firstRefresh;
        while (true)
        {
            Refresh();
            yield return s_refreshEvery;
        }
    }

    public void Connect()
    {
        var client = m_client ?? OnlineConnection.Client;
        client.AutomaticallySyncScene = false;
        client.AuthUserId = GameConfig.ID;
        // The name travels with the connection, so it is chosen before connecting.
        if (client.NickName.Length == 0) client.NickName = GameConfig.PlayerName;
        if (client.NickName.Length == 0) client.NickName = "Player_" + Random.Shared.Next(1, 9999).ToString(CultureInfo.InvariantCulture);
        if (client.State == ClientState.PeerCreated) client.ConnectUsingSettings(m_connectString);
        if (client.IsConnected) return;
        SetRoomButtons(false);
    }

    public void Refresh()
    {
        var client = m_client;
        if (client is null) return;
        if (client.IsConnected)
        {
            ShowRooms(client.CountOfRooms, client.RoomList);
            return;
        }
        if (!m_connectFailed && client.IsConnecting) return;
        m_connectFailed = false;
        client.ConnectUsingSettings(m_connectString);
    }

    /// <summary>Shows the listed rooms in the pooled rows, making rows until there is one more than there are rooms.</summary>
    public void ShowRooms(int countOfRooms, IReadOnlyList<RoomInfo> rooms)
    {
        foreach (var row in m_roomsViewPool) row.GameObject.SetActive(false);
        NoRoomsNotice?.SetActive(rooms.Count == 0);
        int wanted = countOfRooms + 1;
        while (m_roomsViewPool.Count < wanted && RoomViewTemplate is not null && RoomsListParent is not null)
        {
            var row = Engine.Instantiate(RoomViewTemplate, RoomsListParent).GetComponent<RoomView>();
            if (row is null) break;
            m_roomsViewPool.Add(row);
            row.OnJoinRoomClick += m_onJoinRoomClick;
            row.GameObject.SetActive(false);
            row.Transform.SetAsLastSibling();
        }
        // A list longer than the rows (the service counts rooms a moment apart from listing them) shows what fits.
        for (int i = 0; i < rooms.Count && i < m_roomsViewPool.Count; i++)
        {
            var row = m_roomsViewPool[i];
            var room = rooms[i];
            row.GameObject.SetActive(true);
            if (row.Name is not null) row.Name.Text = room.Name;
            if (row.PlayersCount is not null)
                row.PlayersCount.Text = room.PlayerCount.ToString(CultureInfo.InvariantCulture) + "/" + room.MaxPlayers.ToString(CultureInfo.InvariantCulture);
            if (row.JoinButton is not null) row.JoinButton.Interactable = room.PlayerCount != room.MaxPlayers;
        }
    }

    public void CreateRoom()
    {
        string name = RoomNameInputField?.Text ?? "";
        if (string.IsNullOrWhiteSpace(name)) name = RandomRoomName();
        m_client?.CreateRoom(name, new RoomOptions { MaxPlayers = RoomSize, PublishUserId = true });
    }

    public void JoinRandom()
    {
        if (JoinRandomButton is not null) JoinRandomButton.Interactable = false;
        m_client?.JoinRandomRoom();
    }

    public void OnJoinRoomClick(string room) => m_client?.JoinRoom(room);

    /// <summary>The player saved another name: the service hears of it, and a name it refused is tried again.</summary>
    public void NameChanged()
    {
        string name = GameConfig.PlayerName;
        if (WelcomeText is not null) WelcomeText.Text = "Welcome, " + RichText.SanitizeName(name) + "!";
        if (m_client is null) return;
        m_client.NickName = name;
        if (!m_client.IsConnected) Reconnect();
    }

    /// <summary>The player chose another server: the rooms of the old one go, and the lobby connects to the new one.</summary>
    public void ServerChanged()
    {
        foreach (var row in m_roomsViewPool) row.GameObject.SetActive(false);
        Reconnect();
        GetComponentInChildren<LobbyChat>()?.Reconnect();
    }

    private void Reconnect()
    {
        var client = m_client;
        if (client is null) return;
        m_connectFailed = false;
        m_refusal = "";
        ShowDetail();
        SetRoomButtons(false);
        if (client.ConnectionState == ConnectionState.Disconnected)
        {
            client.ConnectUsingSettings(m_connectString);
            return;
        }
        m_reconnect = true;
        client.Disconnect();
    }

    // ---- reports of the network client ----

    public void OnConnected()
    {
        // A lobby asked for while an old connection was still closing went with it; every connection lists the rooms.
        if (m_client is { InLobby: false } client && client.State != ClientState.JoiningLobby) client.JoinLobby();
        SetRoomButtons(true);
        m_connectFailed = false;
        m_refusal = "";
        ShowDetail();
    }

    public void OnConnectionFailed(DisconnectCause cause)
    {
        if (ReconnectIfAsked()) return;
        m_connectFailed = true;
        Log.Debug($"Connection failed ({cause}): {m_client?.DisconnectMessage} at {m_client?.ServerAddress}");
        m_refusal = OnlineManager.Describe(cause, m_client?.DisconnectMessage ?? "");
        ShowDetail();
    }

    public void OnDisconnected(DisconnectCause cause)
    {
        if (ReconnectIfAsked()) return;
        if (cause != DisconnectCause.ClientDisconnect) m_refusal = OnlineManager.Describe(cause, m_client?.DisconnectMessage ?? "");
        SetRoomButtons(false);
        ShowDetail();
    }

    public void OnCreatedRoom() => Log.Debug("OnCreatedRoom");

    public void OnJoinRandomFailed(RefusalCode code, string message)
    {
        Log.Debug("Joining to random room has failed!, Creating new room...");
        m_client?.CreateRoom(RandomRoomName(), new RoomOptions { MaxPlayers = FallbackRoomSize, PublishUserId = true }, TypedLobby.Default);
    }

    // The menu stays as it is; the player reads why.
    public void OnCreateRoomFailed(RefusalCode code, string message) => ShowRefusal(message);

    public void OnJoinRoomFailed(RefusalCode code, string message) => ShowRefusal(message);

    public void OnJoinedRoom()
    {
        var client = m_client!;
        // The city's objects and calls wait until the city is there to take them.
        client.IsMessageQueueRunning = false;
        GameConfig.FreePlay = true;
        GameConfig.Multiplayer = true;
        var lighter = ScreenLighter.Instance;
        if (lighter.IsAlive()) lighter!.Show(static () => LevelLoader.LoadLevel(OnlineCity), sound: true);
        else LevelLoader.LoadLevel(OnlineCity);
    }

    private bool ReconnectIfAsked()
    {
        if (!m_reconnect) return false;
        m_reconnect = false;
        m_client?.ConnectUsingSettings(m_connectString);
        return true;
    }

    private void ShowRefusal(string message)
    {
        m_refusal = message;
        ShowDetail();
    }

    private void SetRoomButtons(bool interactable)
    {
        if (CreateRoomButton is not null) CreateRoomButton.Interactable = interactable;
        if (JoinRandomButton is not null) JoinRandomButton.Interactable = interactable;
    }

    private void ShowDetail()
    {
        if (ConnectionDetail is null) return;
        string where = OnlineConnection.Instance?.Where ?? "";
        ConnectionDetail.Text = m_refusal.Length == 0 ? where : where + "\n" + PlayerText.OneLine(m_refusal);
    }

    private static string RandomRoomName() => "Room " + Random.Shared.Next(0, 99999).ToString(CultureInfo.InvariantCulture);

    private static string ReadApplicationVersion()
    {
        var version = typeof(MultiplayerLobbyMenuBehaviour).Assembly.GetName().Version ?? new Version(1, 0);
        return version.Major.ToString(CultureInfo.InvariantCulture) + "." + version.Minor.ToString(CultureInfo.InvariantCulture);
    }
}
