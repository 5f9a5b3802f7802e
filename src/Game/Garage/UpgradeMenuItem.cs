using System.Globalization;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Garage;

/// <summary>
/// One row of the upgrade panel: raises one kind of the shown car's upgrade levels (1 to 20) by a step, for XP or
/// gold, or for watching a rewarded video when its kind is the one on offer for free. The stored level tunes every
/// car of that vehicle made from then on.
/// </summary>
public sealed class UpgradeMenuItem : Component
{
    public const int MaxLevel = UpgradeLevels.Max;

    // The kind offered for free for watching a video ad, shared by all rows; it holds until a free upgrade is taken.
    private static UpgradeType m_upgradeFreeType = UpgradeType.None;

    private Garage? m_garage;

    public UpgradeType Type { get; set; }
    public Button? XPUpgradeButton { get; set; }
    public Label? XPPrice { get; set; }
    public Button? GoldUpgradeButton { get; set; }
    public Label? GoldPrice { get; set; }
    public Button? FreeUpgrade { get; set; }
    public Label? CurrentLevel { get; set; }

    /// <summary>Raised after the row raised the shown car's level.</summary>
    public event Action<UpgradeMenuItem>? OnUpgraded;

    /// <summary>XP for the step from level <paramref name="level"/> to the next: (100·L + 200)·L.</summary>
    public static int XPPriceAt(int level) => (100 * level + 200) * level;

    /// <summary>Gold for the step from level <paramref name="level"/> to the next: L·(⌊L/4⌋ + 1).</summary>
    public static int GoldPriceAt(int level) => level * (level / 4 + 1);

    /// <summary>The shown car's level of this row's kind; 0 while no car is shown.</summary>
    public int GetLevel()
    {
        var plugin = Showroom?.Current?.GamePlugin();
        if (plugin is null) return 0;
        return Type switch
        {
            UpgradeType.Engine => plugin.EngineLevel,
            UpgradeType.Transmission => plugin.TransmissionLevel,
            UpgradeType.Suspension => plugin.SuspensionLevel,
            UpgradeType.Tire => plugin.TireLevel,
            _ => 0,
        };
    }

    /// <summary>The kind on offer for free, or <see cref="UpgradeType.None"/>.</summary>
    public static UpgradeType FreeType => m_upgradeFreeType;

    /// <summary>Withdraws the free offer, as a new run would start (for hosts that run several games in one process).</summary>
    public static void ForgetFreeOffer() => m_upgradeFreeType = UpgradeType.None;

    public int GetXP() => XPPriceAt(GetLevel());

    public int GetGold() => GoldPriceAt(GetLevel());

    // Found when first needed: the garage menu refreshes its rows before they were ever active.
    private Garage? Showroom => m_garage ??= Engine.FindObjectOfType<Garage>(includeInactive: true);

    protected override void OnCreate()
    {
        if (Showroom is { } garage) garage.OnVehicleChanged += OnVehicleChanged;
        XPUpgradeButton?.OnClick.AddListener(XPUpgrade);
        GoldUpgradeButton?.OnClick.AddListener(GoldUpgrade);
        FreeUpgrade?.OnClick.AddListener(FreeUpgradeClick);
    }

    protected override void OnDestroy()
    {
        if (m_garage is not null) m_garage.OnVehicleChanged -= OnVehicleChanged;
    }

    protected override void OnEnable()
    {
        GameConfig.OnXPValueChanged += OnBalanceChanged;
        GameConfig.OnGoldValueChanged += OnBalanceChanged;
        AllowFree();
        UpdateView();
    }

    protected override void OnDisable()
    {
        GameConfig.OnXPValueChanged -= OnBalanceChanged;
        GameConfig.OnGoldValueChanged -= OnBalanceChanged;
    }

    public void UpdateView()
    {
        bool owned = Showroom?.CurrentElement?.Bought == true;
        GameObject.SetActive(owned);
        if (!owned) return;
        int level = GetLevel();
        bool max = level >= MaxLevel;
        int xp = XPPriceAt(level), gold = GoldPriceAt(level);
        if (XPPrice is not null) XPPrice.Text = max ? "MAX" : "XP " + Plain(xp);
        if (XPUpgradeButton is not null) XPUpgradeButton.Interactable = max || GameConfig.XP >= xp;
        if (GoldPrice is not null) GoldPrice.Text = Plain(gold);
        GoldUpgradeButton?.GameObject.SetActive(GameConfig.Gold >= gold && !max && Type != m_upgradeFreeType);
        FreeUpgrade?.GameObject.SetActive(!max && Type == m_upgradeFreeType);
        if (CurrentLevel is not null) CurrentLevel.Text = Plain(level) + "/20";
    }

    public void XPUpgrade()
    {
        if (GetLevel() >= MaxLevel) return;
        GameConfig.XP -= GetXP();
        Upgrade();
    }

    public void GoldUpgrade()
    {
        if (GetLevel() >= MaxLevel) return;
        GameConfig.Gold -= GetGold();
        Upgrade();
    }

    /// <summary>Puts one kind, chosen at random, on offer for free when none is and a rewarded video is ready.</summary>
    public static void AllowFree()
    {
        if (m_upgradeFreeType != UpgradeType.None || Ads.ADController.Instance?.IsRewardedVideoLoaded != true) return;
        m_upgradeFreeType = (UpgradeType)Random.Shared.Next((int)UpgradeType.None);
    }

    /// <summary>Plays the rewarded video; only its reward takes the offer and raises the level. With no video ready nothing happens.</summary>
    public void FreeUpgradeClick()
    {
        if (GetLevel() >= MaxLevel) return;
        Ads.ADController.Instance?.ShowRewardBasedVideo(() =>
        {
            m_upgradeFreeType = UpgradeType.None;
            if (this.IsAlive()) Upgrade();
        });
    }

    private void Upgrade()
    {
        var plugin = Showroom?.Current?.GamePlugin();
        if (plugin is null) return;
        int level = GetLevel() + 1;
        switch (Type)
        {
            case UpgradeType.Engine: plugin.EngineLevel = level; break;
            case UpgradeType.Transmission: plugin.TransmissionLevel = level; break;
            case UpgradeType.Suspension: plugin.SuspensionLevel = level; break;
            case UpgradeType.Tire: plugin.TireLevel = level; break;
        }
        UpdateView();
        OnUpgraded?.Invoke(this);
    }

    private static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);

    private void OnVehicleChanged(VehicleController car) => UpdateView();

    private void OnBalanceChanged(int change) => UpdateView();
}
