using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Game.Controls;

/// <summary>
/// One action's line of the controls list: its name, its keys and its gamepad button or stick as bound now.
/// With a rebinder the key is a button that asks for a new key; without one (the help panel) it only shows.
/// </summary>
public sealed class UIKeyBindingRow : Component
{
    private readonly Action m_refresh;
    private readonly Action m_onClick;

    public UIKeyBindingRow()
    {
        m_refresh = Refresh;
        m_onClick = () => Rebinder?.Listen(Action!);
    }

    public KeyAction? Action { get; set; }

    public Label? KeyLabel { get; set; }

    public Label? PadLabel { get; set; }

    public Button? KeyButton { get; set; }

    public UIKeyRebinder? Rebinder { get; set; }

    protected override void OnEnable()
    {
        KeyBindings.OnBindingsChanged += m_refresh;
        KeyButton?.OnClick.AddListener(m_onClick);
        Refresh();
    }

    protected override void OnDisable()
    {
        KeyBindings.OnBindingsChanged -= m_refresh;
        KeyButton?.OnClick.RemoveListener(m_onClick);
    }

    protected override void OnUpdate()
    {
        // The row waiting for its key says so.
        if (KeyLabel is not null && Rebinder is not null && Action is not null)
        {
            bool waiting = Rebinder.Listening == Action;
            if (waiting != (KeyLabel.Text == "...")) Refresh();
        }
    }

    public void Refresh()
    {
        if (Action is not { } action) return;
        if (KeyLabel is not null) KeyLabel.Text = Rebinder?.Listening == action ? "..." : KeyBindings.Describe(action, withPad: false);
        if (PadLabel is not null) PadLabel.Text = KeyBindings.PadOf(action) is { } pad ? KeyNames.Of(pad) : action.PadText;
    }
}
