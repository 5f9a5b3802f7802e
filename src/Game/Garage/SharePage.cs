using Lanecraft.Engine;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Social;

namespace Lanecraft.Game.Garage;

/// <summary>The social network's page that shares the game's store listing, opened with the desktop's opener.</summary>
public static class SharePage
{
    /// <summary>The network's web share endpoint; the listing's address follows it as it is.</summary>
    public const string ShareEndpoint = "https://www.facebook.com/sharer/sharer.php?u=";

    public static string Address => ShareEndpoint + GameConfig.GOOGLEPLAY_LINK;

    /// <summary>Opens the page; false when this machine has no opener or it failed, so the address can be shown to copy instead.</summary>
    public static bool Open(GameEngine engine)
    {
        var resources = engine.Resources;
        var opener = resources.Exists(IUrlOpener.ResourceName) ? resources.Load<IUrlOpener>(IUrlOpener.ResourceName) : null;
        return opener?.Open(Address) == true;
    }
}
