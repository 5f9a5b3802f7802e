namespace Lanecraft.Platform.Chat;

/// <summary>The chat client's state; only <see cref="ConnectedToFrontEnd"/> allows publishing.</summary>
public enum ChatState
{
    Uninitialized,
    ConnectingToFrontEnd,
    ConnectedToFrontEnd,
    Disconnecting,
    Disconnected,
}

/// <summary>The transport the chat client talks over.</summary>
public enum ConnectionProtocol
{
    Udp,
}

public enum DebugLevel
{
    Error,
    Warning,
    Info,
}

/// <summary>Who the chat user is: the user id and named values; "Name" is the name others see.</summary>
public sealed class ChatAuthValues
{
    public ChatAuthValues(string userId = "") => UserId = userId;

    public string UserId { get; set; }

    public Dictionary<string, string> Parameters { get; } = new(StringComparer.Ordinal);

    public void AddAuthParameter(string key, string value) => Parameters[key] = value;
}

/// <summary>The chat client's reports, delivered from inside <see cref="ChatService.Service"/> on the caller's (main) thread.</summary>
public interface IChatClientListener
{
    void DebugReturn(DebugLevel level, string message);

    void OnConnected();

    void OnDisconnected();

    void OnChatStateChange(ChatState state);

    /// <summary>A batch of messages of one channel: sender i wrote message i.</summary>
    void OnGetMessages(string channelName, string[] senders, object[] messages);

    void OnPrivateMessage(string sender, object message, string channelName);

    void OnSubscribed(string[] channels, bool[] results);

    void OnUnsubscribed(string[] channels);
}
