using Lanecraft.Engine.UI;
using Lanecraft.Game.Controls;

namespace Lanecraft.Game.Session;

/// <summary>
/// A tutorial hint's text: with the keyboard driving it names the bound keys ("Space: release the handbrake"),
/// with a gamepad connected the pad's buttons too; with the mouse driving it names the on-screen button.
/// </summary>
public sealed class UITutorialHint : KeyNamingText
{
    private bool m_padShown;

    public Label? Label { get; set; }

    /// <summary>The actions named, in the order of the text's {0}, {1}, ...</summary>
    public List<KeyAction> Actions { get; } = new();

    /// <summary>The text with the keys in, e.g. "{0}: release the handbrake".</summary>
    public string KeyText { get; set; } = "";

    /// <summary>The text when the mouse drives, e.g. "Click HAND: release the handbrake".</summary>
    public string MouseText { get; set; } = "";

    protected override void OnUpdate()
    {
        if (Engine.Input.Gamepad.Connected != m_padShown) Refresh();
    }

    public override void Refresh()
    {
        m_padShown = Engine.Input.Gamepad.Connected;
        if (Label is null) return;
        if (!OwnCar.KeyboardDrives)
        {
            Label.Text = MouseText;
            return;
        }
        var keys = new object[Actions.Count];
        for (int i = 0; i < keys.Length; i++) keys[i] = KeyBindings.Describe(Actions[i], m_padShown, alt: false);
        Label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, KeyText, keys);
    }
}
