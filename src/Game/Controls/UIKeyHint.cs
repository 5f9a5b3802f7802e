using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Controls;

/// <summary>The key of an on-screen button, written on a tag by it while the keyboard drives (it follows rebinding).</summary>
public sealed class UIKeyHint : Component
{
    private readonly Action m_refresh;
    private readonly Action<bool> m_onKeyboard;

    public UIKeyHint()
    {
        m_refresh = Refresh;
        m_onKeyboard = _ => Refresh();
    }

    public KeyAction? Action { get; set; }

    public Label? Label { get; set; }

    /// <summary>What carries the key's name; it shows only while the keyboard drives.</summary>
    public GameObject? Badge { get; set; }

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

    private void Refresh()
    {
        if (Label is null || Action is null) return;
        Label.Text = KeyBindings.Describe(Action, withPad: false);
        Badge?.SetActive(OwnCar.KeyboardDrives);
    }
}
