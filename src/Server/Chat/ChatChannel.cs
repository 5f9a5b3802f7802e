namespace Lanecraft.Server.Chat;

/// <summary>A public channel: its subscribers, its kept history and the messages waiting for the next batch.</summary>
internal sealed class ChatChannel(string name, int historyLength, string creator)
{
    private readonly List<(string Sender, string Text)> m_history = new();

    public string Name { get; } = name;

    /// <summary>The user id that opened the channel; it counts against that user's channels while the channel lasts.</summary>
    public string Creator { get; } = creator;

    public HashSet<ChatUser> Subscribers { get; } = new();

    public List<(string Sender, string Text)> Pending { get; } = new();

    /// <summary>The kept messages, oldest first.</summary>
    public IReadOnlyList<(string Sender, string Text)> History => m_history;

    /// <summary>Service time the last subscriber left (the channel expires a while after).</summary>
    public double EmptySince { get; set; }

    public void Add(string sender, string text)
    {
        Pending.Add((sender, text));
        if (m_history.Count == historyLength && historyLength > 0) m_history.RemoveAt(0);
        if (historyLength > 0) m_history.Add((sender, text));
    }
}
