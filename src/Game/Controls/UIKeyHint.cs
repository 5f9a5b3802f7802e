using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Game.Controls;

/// <summary>The key of an on-screen button, written on a tag by it while the keyboard drives (it follows rebinding).</summary>
public sealed class UIKeyHint : KeyNamingText
{
    public KeyAction? Action { get; set; }

    public Label? Label { get; set; }

    /// <summary>What carries the key's name; it shows only while the keyboard drives.</summary>
    public GameObject? Badge { get; set; }

    public override void Refresh()
    {
        if (Label is null || Action is null) return;
        Label.Text = KeyBindings.Describe(Action, withPad: false);
        Badge?.SetActive(OwnCar.KeyboardDrives);
    }
}
