using Lanecraft.Engine;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Controls;

/// <summary>A text that names keys: written when it shows, and again when a binding changes or the keyboard starts or stops driving.</summary>
public abstract class KeyNamingText : Component
{
    private readonly Action m_refresh;
    private readonly Action<bool> m_onKeyboard;

    protected KeyNamingText()
    {
        m_refresh = Refresh;
        m_onKeyboard = _ => Refresh();
    }

    protected override void OnEnable()
    {
        KeyBindings.OnBindingsChanged += m_refresh;
        GameConfig.OnUseKeyboardChanged += m_onKeyboard;
        Refresh();
    }

    protected override void OnDisable()
    {
        KeyBindings.OnBindingsChanged -= m_refresh;
        GameConfig.OnUseKeyboardChanged -= m_onKeyboard;
    }

    public abstract void Refresh();
}
