namespace Lanecraft.Server.Chat;

/// <summary>A public channel: its subscribers, its kept history and the messages waiting for the next batch.</summary>
internal sealed class ChatChannel(string name, int historyLength)
{
    private readonly Queue<(string Sender, string Text)> m_history = new();

    public string Name { get; } = name;

    public HashSet<ChatUser> Subscribers { get; } = new();

    public List<(string Sender, string Text)> Pending { get; } = new();

    public IReadOnlyCollection<(string Sender, string Text)> History => m_history;

    public void Add(string sender, string text)
    {
        Pending.Add((sender, text));
        m_history.Enqueue((sender, text));
        while (m_history.Count > historyLength) m_history.Dequeue();
    }
}
