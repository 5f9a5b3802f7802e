using System.Globalization;
using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Ads;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;
using Lanecraft.Platform.Analytics;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Garage;

/// <summary>
/// The garage menu: browse the showroom's cars, buy the one shown with XP or gold or unlock it by sharing the game,
/// and go on to customise a car the player owns. Left and right (the D-pad too) browse; up, down and Enter work the buttons,
/// starting on the one the car asks for (buy it, or customise it). Enter the menus leave alone buys with XP.
/// </summary>
public sealed class GarageMenuBehaviour : MenuBehaviour
{
    private readonly List<UpgradeMenuItem> m_upgrades = new();
    private Garage? m_garage;

    public Button? PrevButton { get; set; }
    public Button? NextButton { get; set; }
    public Button? BuyButton { get; set; }
    public Label? PriceText { get; set; }
    public Button? BuyGoldButton { get; set; }
    public Label? GoldPriceText { get; set; }
    public Button? OpenFacebookShare { get; set; }
    public Button? CustomizeButton { get; set; }

    /// <summary>The shown car's name.</summary>
    public Label? NameText { get; set; }

    /// <summary>Whether the shown car is the one the player will drive.</summary>
    public Label? StatusText { get; set; }

    /// <summary>Shown in place of the upgrade rows while the car on show is not the player's.</summary>
    public GameObject? UpgradesLockedHint { get; set; }

    /// <summary>Shows the share page's address when this machine could not open it.</summary>
    public Label? ShareAddressText { get; set; }

    public Garage? Showroom => m_garage;

    protected override void OnCreate()
    {
        VehicleSettings.HandlingPreset = BehaviorType.Simulator;
        m_garage = Engine.FindObjectOfType<Garage>(includeInactive: true);
        PrevButton?.OnClick.AddListener(OnPrevClick);
        NextButton?.OnClick.AddListener(OnNextClick);
        BuyButton?.OnClick.AddListener(OnBuyButtonClick);
        BuyGoldButton?.OnClick.AddListener(OnBuyGoldButtonClick);
        OpenFacebookShare?.OnClick.AddListener(OnFacebookShareClick);
    }

    protected override void OnOpen()
    {
        // Left and right browse the cars here; the menu keys walk the buttons up and down.
        Engine.UI.Navigation.SidewaysOwner = this;
        ShareAddressText?.GameObject.SetActive(false);
        UpdateButtons();
    }

    protected override void OnUpdate()
    {
        if (!IsOpen) return;
        var input = Engine.Input;
        var pad = input.Gamepad;
        if (input.GetKeyDown(Key.Left) || pad.GetButtonDown(GamepadButton.DpadLeft)) OnPrevClick();
        else if (input.GetKeyDown(Key.Right) || pad.GetButtonDown(GamepadButton.DpadRight)) OnNextClick();
        else if (input.GetKeyDown(Key.Enter) && !Engine.UI.Navigation.HandledThisFrame && BuyButton is { } buy && buy.GameObject.ActiveSelf && buy.Interactable) OnBuyButtonClick();
    }

    public void UpdateButtons()
    {
        var element = m_garage?.CurrentElement;
        if (m_garage?.Current is null || element is null) return;
        PrevButton?.GameObject.SetActive(m_garage.GetPrev() is not null);
        NextButton?.GameObject.SetActive(m_garage.GetNext() is not null);
        bool owned = element.Bought;
        BuyButton?.GameObject.SetActive(!owned && element.Price > 0);
        BuyGoldButton?.GameObject.SetActive(!owned && element.PriceGold > 0);
        OpenFacebookShare?.GameObject.SetActive(!owned && element.FacebookOpen);
        if (!owned && element.Price > 0)
        {
            if (PriceText is not null) PriceText.Text = "XP " + Thousands(element.Price);
            if (BuyButton is not null) BuyButton.Interactable = GameConfig.XP >= element.Price;
        }
        if (!owned && element.PriceGold > 0)
        {
            if (GoldPriceText is not null) GoldPriceText.Text = Thousands(element.PriceGold);
            if (BuyGoldButton is not null) BuyGoldButton.Interactable = true;
        }
        CustomizeButton?.GameObject.SetActive(owned);
        // The keys start on what the car under the lights asks for: customising it, or buying it.
        FirstSelected = owned ? CustomizeButton : BuyButton is { Interactable: true } ? BuyButton : BuyGoldButton ?? OpenFacebookShare;
        UpgradesLockedHint?.SetActive(!owned);
        if (NameText is not null) NameText.Text = element.DisplayName.ToUpperInvariant();
        if (StatusText is not null) StatusText.Text = owned ? "YOUR NEXT DRIVE" : NotOwnedStatus(element);

        m_upgrades.Clear();
        GameObject.GetComponentsInChildren(m_upgrades, includeInactive: true);
        foreach (var row in m_upgrades) row.UpdateView();
    }

    public void OnPrevClick() => Browse(m_garage?.GetPrev());

    public void OnNextClick() => Browse(m_garage?.GetNext());

    public void OnBuyButtonClick()
    {
        var element = m_garage?.CurrentElement;
        if (element is null || GameConfig.XP < element.Price) return;
        GameConfig.XP -= element.Price;
        Bought(element, "Garage:Buy:XP:" + element.VehicleName);
    }

    public void OnBuyGoldButtonClick()
    {
        var element = m_garage?.CurrentElement;
        if (element is null || GameConfig.Gold < element.PriceGold) return;
        GameConfig.Gold -= element.PriceGold;
        Bought(element, "Garage:Buy:Gold:" + element.VehicleName);
    }

    /// <summary>Unlocks the car at once, then opens the share page; the unlock does not wait for the share.</summary>
    public void OnFacebookShareClick()
    {
        var element = m_garage?.CurrentElement;
        if (element is null || !element.FacebookOpen) return;
        element.Buy();
        GameConfig.CurrentVehicle = element.VehicleName;
        AnalyticsService.NewDesignEvent("Garage:Buy:FacebookShare");
        UpdateButtons();
        FacebookShareButton.ShareFacebook(ShareAddressText);
    }

    private void Bought(VehicleElement element, string designEvent)
    {
        element.Buy();
        GameConfig.CurrentVehicle = element.VehicleName;
        AnalyticsService.NewDesignEvent(designEvent);
        UpdateButtons();
    }

    private void Browse(VehicleElement? element)
    {
        if (element is null || m_garage is null) return;
        m_garage.SpawnVehicle(element);
        ShareAddressText?.GameObject.SetActive(false);
        UpdateButtons();
    }

    private string NotOwnedStatus(VehicleElement element)
    {
        string current = m_garage?.AvailableVehicles?.Get(GameConfig.CurrentVehicle)?.DisplayName ?? GameConfig.CurrentVehicle;
        string how = element.Price > 0 || element.PriceGold > 0 ? "NOT OWNED" : element.FacebookOpen ? "SHARE TO UNLOCK" : "NOT FOR SALE";
        return how + " · YOU DRIVE THE " + current.ToUpperInvariant();
    }

    /// <summary>Group separators, no decimals, whatever the player's language: 15000 shows as 15,000.</summary>
    public static string Thousands(int value) => value.ToString("N0", CultureInfo.InvariantCulture);
}
