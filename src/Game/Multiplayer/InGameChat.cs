using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;
using Lanecraft.Platform.Networking;
using Lanecraft.Protocol;

namespace Lanecraft.Game.Multiplayer;

/// <summary>
/// Chat inside an online city, through the room: a line typed here goes to every player of the room (this one
/// too), shows in the on-screen log and hangs for five seconds over the sender's car on the others' screens. The
/// log also tells who joins and leaves. Offline the whole object goes.
/// </summary>
public sealed class InGameChat : NetworkBehaviour
{
    public const string ChatCall = "Chat";
    public const float BalloonLifetime = 5f;
    public static readonly Color JoinedColor = new(1f, 0.92f, 0.016f);
    public static readonly Color LeftColor = new(0.5f, 0.5f, 0.5f);

    private readonly List<MultiplayerLogText> m_pool = new();

    public Transform? MessgesParent { get; set; }

    /// <summary>Makes one log line: an object with a <see cref="MultiplayerLogText"/>.</summary>
    public Template? TextTemplate { get; set; }

    /// <summary>Every chat line received in this city, in arrival order.</summary>
    public List<ChatMessage> Messages { get; } = new();

    public event Action<ChatMessage>? OnNewMessage;

    public TextInput? ChatInputField { get; set; }

    public Template? ChatSpeechBallonTemplate { get; set; }

    public AudioClip? NewMessage { get; set; }

    public AudioClip? PlayerConnected { get; set; }

    /// <summary>The log lines made so far; an inactive one is free.</summary>
    public IReadOnlyList<MultiplayerLogText> Lines => m_pool;

    protected override void OnCreate()
    {
        if (!GameConfig.Multiplayer) Engine.Destroy(GameObject);
    }

    public void OnSendClick()
    {
        if (ChatInputField is null) return;
        SendChatMessage(ChatInputField.Text);
        ChatInputField.Text = "";
    }

    public void SendChatMessage(string t)
    {
        if (string.IsNullOrWhiteSpace(t)) return;
        View?.RPC(ChatCall, CallTarget.All, t);
    }

    [NetworkCall]
    public void Chat(string newLine, NetworkMessageInfo info)
    {
        var message = new ChatMessage(newLine, info.Sender, info.Timestamp);
        Messages.Add(message);
        AddText(string.Format("{0}: {1}", RichText.SanitizeName(info.Sender?.NickName), PlayerText.OneLine(newLine)));
        OnNewMessage?.Invoke(message);
        GlobalSoundManager.PlayUISound(NewMessage, 1f);
        if (info.Sender is not { IsLocal: false } sender) return;
        var car = OnlineManager.GetCarByPlayer(sender);
        if (car is null)
        {
            Log.Warning("Player car not found!");
            return;
        }
        if (ChatSpeechBallonTemplate is null) return;
        var balloon = Engine.Instantiate(ChatSpeechBallonTemplate, car.Transform.Position, System.Numerics.Quaternion.Identity, null, keepLocal: false);
        balloon.GetComponent<ChatSpeechBallon>()?.Setup(PlayerText.OneLine(newLine), car.Transform, BalloonLifetime);
    }

    public void AddText(string text) => AddText(text, Color.White);

    /// <summary>Shows one log line below the others, in the colour's red, green and blue (the fade owns its alpha).</summary>
    public void AddText(string text, Color c)
    {
        MultiplayerLogText? line = null;
        foreach (var l in m_pool)
        {
            if (l.GameObject.ActiveSelf) continue;
            line = l;
            break;
        }
        if (line is null)
        {
            if (TextTemplate is null || MessgesParent is null) return;
            line = Engine.Instantiate(TextTemplate, MessgesParent).GetComponent<MultiplayerLogText>();
            if (line is null) return;
            m_pool.Add(line);
        }
        line.Transform.SetAsLastSibling();
        line.GameObject.SetActive(true);
        line.SetColor(c);
        line.SetText(text);
    }

    public override void OnPlayerEnteredRoom(NetworkPlayer player)
    {
        AddText("Player " + RichText.SanitizeName(player.NickName) + " connected", JoinedColor);
        GlobalSoundManager.PlayUISound(PlayerConnected, 1f);
    }

    public override void OnPlayerLeftRoom(NetworkPlayer player)
    {
        Log.Debug("Player disconnected");
        AddText("Player " + RichText.SanitizeName(player.NickName) + " disconnected", LeftColor);
    }
}
