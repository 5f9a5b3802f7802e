using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;
using Lanecraft.Platform.Chat;

namespace Lanecraft.Game.Multiplayer;

/// <summary>
/// The lobby's chat panel: the public channel "Main" of the chat service, with the last 15 lines of its history,
/// for everybody who has the lobby open. It connects whenever the panel shows and disconnects when it hides. The
/// service names each line's sender as it authenticated them.
/// </summary>
public sealed class LobbyChat : Component, IChatClientListener
{
    public const string Channel = "Main";
    public const int HistoryLines = 15;
    public const string AppVersion = "Vobb.Tellavinorsky.Chat";

    private static readonly string[] s_channels = [Channel];

    private readonly List<LobbyChatMessage> m_messagesPool = new();
    private ChatService? m_chatClient;
    private bool m_reconnect;

    /// <summary>Makes one line: an object with a <see cref="LobbyChatMessage"/>.</summary>
    public Template? MessageTemplate { get; set; }

    /// <summary>Holds the lines; the newest is the last child.</summary>
    public Transform? MessagesParent { get; set; }

    public TextInput? InputField { get; set; }

    public AudioClip? NewMsgSound { get; set; }

    /// <summary>Scrolled to the newest line when lines arrive.</summary>
    public ScrollRect? Scroll { get; set; }

    public ChatService? Client => m_chatClient;

    public IReadOnlyList<LobbyChatMessage> Lines => m_messagesPool;

    protected override void OnCreate() => InputField?.OnEndEdit.AddListener(SendOnEnter);

    protected override void OnEnable() => Connect();

    protected override void OnDisable()
    {
        foreach (var line in m_messagesPool) line.GameObject.SetActive(false);
        m_reconnect = false;
        m_chatClient?.Disconnect();
    }

    protected override void OnDestroy()
    {
        m_chatClient?.Disconnect();
        m_chatClient?.Dispose();
        m_chatClient = null;
    }

    protected override void OnUpdate() => m_chatClient?.Service();

    public void Connect()
    {
        m_chatClient ??= new ChatService(this, ConnectionProtocol.Udp);
        if (OnlineConnection.Instance is { } connection) m_chatClient.Settings = connection.ChatSettings();
        // The user id is the install's own identifier, so two players who chose the same name are still two people.
        var auth = new ChatAuthValues(GameConfig.ID);
        auth.AddAuthParameter("Name", GameConfig.PlayerName);
        m_chatClient.UseBackgroundWorkerForSending = true;
        m_chatClient.Connect(m_chatClient.Settings.ChatAppId, AppVersion, auth);
    }

    /// <summary>Connects again (to another server, or under another name) once the current connection has ended.</summary>
    public void Reconnect()
    {
        // Another service has other lines; its history comes with the new subscription.
        foreach (var line in m_messagesPool) line.GameObject.SetActive(false);
        if (m_chatClient is null || m_chatClient.State is ChatState.Uninitialized or ChatState.Disconnected)
        {
            Connect();
            return;
        }
        m_reconnect = true;
        m_chatClient.Disconnect();
    }

    public void SendChatMessage()
    {
        string text = InputField?.Text ?? "";
        if (string.IsNullOrWhiteSpace(text) || m_chatClient is not { CanChat: true }) return;
        InputField!.Text = "";
        m_chatClient.PublishMessage(Channel, text, forwardAsWebhook: false);
    }

    private void SendOnEnter(string text)
    {
        if (Engine.Input.GetKeyDown(Key.Enter)) SendChatMessage();
    }

    // ---- reports of the chat client ----

    public void OnConnected()
    {
        m_chatClient?.Subscribe(s_channels, HistoryLines);
        Log.Debug("Connected to chat");
    }

    public void OnDisconnected()
    {
        Log.Debug("Disconnected from chat");
        if (!m_reconnect) return;
        m_reconnect = false;
        Connect();
    }

    public void OnGetMessages(string channelName, string[] senders, object[] messages)
    {
        GlobalSoundManager.PlayUISound(NewMsgSound, 1f);
        for (int i = 0; i < messages.Length; i++)
        {
            var line = FreeLine();
            if (line is null) return;
            line.GameObject.SetActive(true);
            line.Transform.SetAsLastSibling();
            line.SetText(RichText.SanitizeName(senders[i]) + ": " + PlayerText.OneLine(messages[i] as string));
        }
        if (Scroll is not null) Scroll.VerticalNormalizedPosition = 0f;
    }

    public void DebugReturn(DebugLevel level, string message) => Log.Debug("Chat: " + message);

    public void OnChatStateChange(ChatState state)
    {
    }

    public void OnPrivateMessage(string sender, object message, string channelName)
    {
    }

    public void OnSubscribed(string[] channels, bool[] results)
    {
    }

    public void OnUnsubscribed(string[] channels)
    {
    }

    private LobbyChatMessage? FreeLine()
    {
        foreach (var line in m_messagesPool)
        {
            if (!line.GameObject.ActiveSelf) return line;
        }
        if (MessageTemplate is null || MessagesParent is null) return null;
        var made = Engine.Instantiate(MessageTemplate, MessagesParent).GetComponent<LobbyChatMessage>();
        if (made is not null) m_messagesPool.Add(made);
        return made;
    }
}
