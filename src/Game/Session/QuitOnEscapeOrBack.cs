using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Controls;
using Lanecraft.Game.Ui;

namespace Lanecraft.Game.Session;

/// <summary>
/// The Escape key (the back button, the pad's B) in the main menu: it goes back one menu, and on the first menu it asks
/// before the game quits (a second Escape keeps playing). With no question to ask, it quits at once. A panel open
/// over the menus (choosing a name) is closed first.
/// </summary>
public sealed class QuitOnEscapeOrBack : Component
{
    /// <summary>"Quit the game?" with its two buttons, hidden until asked.</summary>
    public GameObject? ConfirmPanel { get; set; }

    /// <summary>The line at the foot of the menu that says what Escape does on the menu shown.</summary>
    public Label? Hint { get; set; }

    public const string BackHint = "Esc goes back";
    public const string QuitHint = "Esc quits the game";

    public bool Asking => ConfirmPanel is { ActiveSelf: true };

    protected override void OnUpdate()
    {
        if (Hint is not null)
        {
            string hint = MenuController.Instance is { Stack.Count: > 1 } ? BackHint : QuitHint;
            if (!ReferenceEquals(Hint.Text, hint)) Hint.Text = hint;
        }
        if (!KeyBindings.Get(KeyBindings.MenuBack).Down(Engine.Input)) return;
        // Escape while a key is being rebound gives up the rebinding, nothing more.
        if (Engine.FindObjectOfType<UIKeyRebinder>() is { TakesKeys: true }) return;
        // Escape on a full-screen ad is for the ad (it closes it once it may be closed).
        if (Ads.ADController.FullScreenAdOpen) return;
        if (Engine.FindObjectOfType<ClosedByEscape>() is { } panel)
        {
            panel.Close();
            return;
        }
        if (Asking)
        {
            Stay();
            return;
        }
        if (MenuController.Instance is { Stack.Count: > 1 } menus)
        {
            menus.CloseButtonPress();
            return;
        }
        if (ConfirmPanel is null) Quit();
        else ConfirmPanel.SetActive(true);
    }

    public void Quit() => Engine.Quit();

    public void Stay() => ConfirmPanel?.SetActive(false);
}
