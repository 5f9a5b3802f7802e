using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Ads;

/// <summary>
/// A main-menu button that opens a page outside the game every time it is pressed and pays its gold the first time
/// only, without any check of what the player did there; after that its free-coins badge is gone for good.
/// </summary>
public abstract class OneTimeRewardButton : Component
{
    /// <summary>The badge that advertises the reward.</summary>
    public GameObject? GetFreeCoins { get; set; }

    /// <summary>Shows the address to copy when the desktop cannot open it.</summary>
    public Label? AddressLabel { get; set; }

    protected abstract int Gold { get; }

    /// <summary>The stored flag of the first press.</summary>
    protected abstract bool Paid { get; set; }

    /// <summary>Opens the page and sends the button's design event.</summary>
    protected abstract void OpenPage();

    protected override void OnCreate()
    {
        if (Paid) DestroyBadge();
        GetComponent<Button>()?.OnClick.AddListener(OnClick);
    }

    public void OnClick()
    {
        OpenPage();
        if (Paid) return;
        Paid = true;
        DestroyBadge();
        GameConfig.Gold += Gold;
    }

    private void DestroyBadge()
    {
        Engine.Destroy(GetFreeCoins);
        GetFreeCoins = null;
    }
}
