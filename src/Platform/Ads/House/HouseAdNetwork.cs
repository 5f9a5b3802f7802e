using Lanecraft.Engine;

namespace Lanecraft.Platform.Ads.House;

/// <summary>
/// The game's own ad network: its ads are cards the game draws from its content (<paramref name="inventory"/>, asked
/// on the main thread at each load). Loads take <see cref="HouseAdSettings.LoadDelay"/> on the network's thread and
/// fail at <see cref="HouseAdSettings.FailureRate"/>; every report arrives on that thread. Full-screen ads and the
/// banner are drawn by the game's widgets above every other screen.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork
{
    /// <summary>The object name of a full-screen ad's close button.</summary>
    public const string CloseButtonName = "AdClose";

    private readonly Func<IReadOnlyList<HouseAdCard>> m_inventory;
    // Used on the network's thread only.
    private readonly Random m_random;
    private volatile string? m_publisher;

    public HouseAdNetwork(GameEngine engine, Func<IReadOnlyList<HouseAdCard>> inventory, HouseAdSettings? settings = null)
    {
        Engine = engine;
        m_inventory = inventory;
        Settings = settings ?? new HouseAdSettings();
        m_random = Settings.Seed is { } seed ? new Random(seed) : new Random();
        Worker = new AdWorker(engine.Log);
        Screens = new HouseAdScreens(engine);
        RewardBasedVideo = new HouseRewardedVideo(this);
    }

    public HouseAdSettings Settings { get; }

    public RewardBasedVideoAd RewardBasedVideo { get; }

    /// <summary>The name of the thread the reports arrive on.</summary>
    public string ThreadName => Worker.ThreadName;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public GameObject? FullScreenAd => Screens.FullScreen;

    /// <summary>The banner on screen (shown or hidden), or null.</summary>
    public GameObject? Banner => Screens.Banner;

    internal GameEngine Engine { get; }

    internal AdWorker Worker { get; }

    internal HouseAdScreens Screens { get; }

    public void Initialize(string appId)
    {
        m_publisher = AdIds.Publisher(AdIds.IsAppId(appId) ? appId : null);
        if (m_publisher is null) Engine.Log.Warning($"Ads: \"{appId}\" is not an application id (ca-app-pub-…~…); no ad will load.");
    }

    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new HouseBanner(this, adUnitId, size, position);

    public InterstitialAd CreateInterstitial(string adUnitId) => new HouseInterstitial(this, adUnitId);

    /// <summary>Waits until every load and report posted so far has been delivered; false on timeout.</summary>
    public bool WaitIdle(TimeSpan timeout) => Worker.WaitIdle(timeout);

    /// <summary>Stops the network's thread; what is on screen belongs to the engine and goes with it.</summary>
    public void Dispose() => Worker.Dispose();

    /// <summary>
    /// One load: the cards on offer now, then after the delay on the network's thread either a card or why there is
    /// none (not initialised, a unit of another app, a failure, no card to show).
    /// </summary>
    internal void Draw(string adUnitId, Action<HouseAdCard?, string?> done)
    {
        var cards = m_inventory();
        string? publisher = m_publisher;
        Worker.Post(() =>
        {
            string? fault = publisher is null ? "Invalid request: the ad network is not initialised"
                : AdIds.IsUnitId(adUnitId) && AdIds.Publisher(adUnitId) == publisher ? null
                : $"Invalid request: {adUnitId} is not an ad unit of this app";
            if (fault is null && m_random.NextDouble() < Settings.FailureRate) fault = "Network error";
            if (fault is null && cards.Count == 0) fault = "No fill";
            done(fault is null ? cards[m_random.Next(cards.Count)] : null, fault);
        }, Settings.LoadDelay);
    }
}
