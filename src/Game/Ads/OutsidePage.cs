using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Platform.Social;

namespace Lanecraft.Game.Ads;

/// <summary>
/// Opens a page outside the game with the desktop's opener (the resource <see cref="IUrlOpener.ResourceName"/>).
/// Where there is none, or it fails, the address is shown to copy and the game goes on.
/// </summary>
public static class OutsidePage
{
    /// <summary>True when the page was handed to the opener; otherwise <paramref name="fallback"/> shows <paramref name="prompt"/> and the address.</summary>
    public static bool Open(GameEngine engine, string address, Label? fallback, string prompt)
    {
        var resources = engine.Resources;
        var opener = resources.Exists(IUrlOpener.ResourceName) ? resources.Load<IUrlOpener>(IUrlOpener.ResourceName) : null;
        bool opened = opener?.Open(address) == true;
        if (fallback is null) return opened;
        fallback.Text = opened ? "" : prompt + " " + RichText.Escape(address);
        fallback.GameObject.SetActive(!opened);
        return opened;
    }
}
