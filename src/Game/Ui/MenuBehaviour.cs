using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Game.Ui;

/// <summary>A full-screen menu of the main menu's stack; exactly one menu shows at a time (see <see cref="MenuController"/>).</summary>
public class MenuBehaviour : Component
{
    /// <summary>Opening happens at the covered moment of a screen flash.</summary>
    public bool UseScreenLighterOnOpen { get; set; }

    /// <summary>Closing by the close button happens at the covered moment of a screen flash.</summary>
    public bool UseScreenLighterOnClose { get; set; }

    /// <summary>What the keys and the pad focus first on this menu; its top-left widget when not set.</summary>
    public Selectable? FirstSelected { get; set; }

    /// <summary>The shared close button shows while this menu is on top.</summary>
    public bool ShowBackButton { get; set; } = true;

    /// <summary>Called each time the menu becomes the visible one.</summary>
    public UiEvent OnOpenCallback { get; } = new();

    /// <summary>Called each time the menu stops being the visible one.</summary>
    public UiEvent OnCloseCallback { get; } = new();

    /// <summary>The menu is the top of the stack.</summary>
    public bool IsOpen => MenuController.Instance?.Top == this;

    public void DoOpenMenu()
    {
        OnOpenCallback.Invoke();
        OnOpen();
    }

    public void DoCloseMenu()
    {
        OnCloseCallback.Invoke();
        OnClose();
    }

    protected virtual void OnOpen() { }

    protected virtual void OnClose() { }
}
