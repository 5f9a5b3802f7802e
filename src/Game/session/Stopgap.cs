using System.Runtime.CompilerServices;

// Stand-ins until the widgets, the keyboard and the sky land on their branches; this file goes when they do.
namespace Lanecraft.Engine
{
    public enum Key { Escape, Space, Enter }

    public sealed class InputSystem
    {
        private readonly HashSet<Key> m_down = new();
        public bool GetKeyDown(Key key) => m_down.Contains(key);
        public void SetKeyDown(Key key, bool down) { if (down) m_down.Add(key); else m_down.Remove(key); }
    }

    public static class EngineStopgap
    {
        private static readonly ConditionalWeakTable<GameEngine, InputSystem> s_input = new();

        extension(GameEngine engine)
        {
            public InputSystem Input => s_input.GetValue(engine, _ => new InputSystem());
        }
    }
}

namespace Lanecraft.Engine.UI
{
    public sealed class UiEvent
    {
        private Action[] m_listeners = [];
        public void AddListener(Action listener) => m_listeners = [.. m_listeners, listener];
        public void RemoveListener(Action listener) => m_listeners = m_listeners.Where(l => l != listener).ToArray();
        public void Invoke() { foreach (var l in m_listeners) l(); }
    }

    public sealed class UiEvent<T>
    {
        private Action<T>[] m_listeners = [];
        public void AddListener(Action<T> listener) => m_listeners = [.. m_listeners, listener];
        public void RemoveListener(Action<T> listener) => m_listeners = m_listeners.Where(l => l != listener).ToArray();
        public void Invoke(T value) { foreach (var l in m_listeners) l(value); }
    }

    public abstract class Graphic : Component
    {
        public Color Color { get; set; } = Color.White;
    }

    public sealed class Image : Graphic
    {
        public float FillAmount { get; set; } = 1f;
        public Texture? Sprite { get; set; }
    }

    public sealed class Label : Graphic
    {
        public string Text { get; set; } = "";
        public float FontSize { get; set; } = 24f;
    }

    public sealed class Button : Component
    {
        public UiEvent OnClick { get; } = new();
    }

    public sealed class Toggle : Component
    {
        private bool m_isOn;
        public UiEvent<bool> OnValueChanged { get; } = new();
        public bool IsOn
        {
            get => m_isOn;
            set { if (m_isOn == value) return; m_isOn = value; OnValueChanged.Invoke(value); }
        }
    }
}

namespace Lanecraft.Platform.Sky
{
    using Lanecraft.Engine;

    public sealed class TimeOfDaySky : Component
    {
        public float Hour { get; set; } = 12f;
        public float CloudCoverage { get; set; }
        public int Refreshes { get; private set; }
        public void Refresh() => Refreshes++;
    }
}
