/*
 * Stores what the chat callbacks deliver, so that a test can service its client and then assert on
 * what arrived. Nothing is cleared, so the lists and the disconnect count cover the listener's
 * whole life.
 */
using Lanecraft.Platform.Chat;

namespace Lanecraft.OnlineKit;

/// <summary>Records what one chat client hears: lines with their batches, private lines, states and debug reports.</summary>
public sealed class ChatListener : IChatClientListener
{
    public List<(string Channel, string Sender, string Text)> Messages { get; } = new();

    public List<int> BatchSizes { get; } = new();

    public List<string> Debug { get; } = new();

    public List<ChatState> States { get; } = new();

    public List<(string Sender, string Text)> Private { get; } = new();

    /// <summary>
    /// Holds the outcome of the latest subscription callback only; a later one with a refused
    /// channel turns it back to false.
    /// </summary>
    public bool Subscribed { get; private set; }

    public int Disconnects { get; private set; }

    public void DebugReturn(DebugLevel level, string message) => Debug.Add(message);

    public void OnConnected() { }

    public void OnDisconnected() => Disconnects++;

    public void OnChatStateChange(ChatState state) => States.Add(state);

    public void OnGetMessages(string channelName, string[] senders, object[] messages)
    {
        // A batch of three lines adds one entry of 3 here and three entries to Messages.
        BatchSizes.Add(messages.Length);
        // Pairs senders and messages by index; a payload that is not a string throws on the cast.
        for (int i = 0; i < messages.Length; i++) Messages.Add((channelName, senders[i], (string)messages[i]));
    }

    public void OnPrivateMessage(string sender, object message, string channelName) => Private.Add((sender, (string)message));

    /// <summary>Every channel's subscription result, in the order they came.</summary>
    public List<(string Channel, bool Ok)> Subscriptions { get; } = new();

    public void OnSubscribed(string[] channels, bool[] results)
    {
        Subscribed = results.All(r => r);
        for (int i = 0; i < channels.Length; i++) Subscriptions.Add((channels[i], results[i]));
    }

    public void OnUnsubscribed(string[] channels) { }
}
