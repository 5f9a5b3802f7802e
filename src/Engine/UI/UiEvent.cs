namespace Lanecraft.Engine.UI;

/// <summary>A list of listeners a widget calls (a button's click, a slider's change). Listeners may add or remove listeners while it runs.</summary>
public sealed class UiEvent
{
    private Action[] m_listeners = [];

    public int ListenerCount => m_listeners.Length;

    public void AddListener(Action listener) => m_listeners = [.. m_listeners, listener];

    public void RemoveListener(Action listener)
    {
        int i = Array.IndexOf(m_listeners, listener);
        if (i >= 0) m_listeners = [.. m_listeners[..i], .. m_listeners[(i + 1)..]];
    }

    public void RemoveAllListeners() => m_listeners = [];

    public void Invoke()
    {
        var listeners = m_listeners;
        for (int i = 0; i < listeners.Length; i++) listeners[i]();
    }
}

/// <summary>A list of listeners that take the new value.</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] m_listeners = [];

    public int ListenerCount => m_listeners.Length;

    public void AddListener(Action<T> listener) => m_listeners = [.. m_listeners, listener];

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.IndexOf(m_listeners, listener);
        if (i >= 0) m_listeners = [.. m_listeners[..i], .. m_listeners[(i + 1)..]];
    }

    public void RemoveAllListeners() => m_listeners = [];

    public void Invoke(T value)
    {
        var listeners = m_listeners;
        for (int i = 0; i < listeners.Length; i++) listeners[i](value);
    }
}
