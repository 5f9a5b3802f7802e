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
    public sealed class Image : Component
    {
        public Color Color { get; set; } = Color.White;
        public float FillAmount { get; set; } = 1f;
        public Texture? Texture { get; set; }
    }

    public sealed class Label : Component
    {
        public string Text { get; set; } = "";
    }

    public sealed class Button : Component
    {
        public event Action? Clicked;
        public void Click() => Clicked?.Invoke();
    }

    public sealed class Toggle : Component
    {
        private bool m_isOn;
        public event Action<bool>? ValueChanged;
        public bool IsOn
        {
            get => m_isOn;
            set { if (m_isOn == value) return; m_isOn = value; ValueChanged?.Invoke(value); }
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
