namespace Lanecraft.Platform.Ads;

/// <summary>
/// The reports every kind of ad gives. A network may raise them on a thread of its own: a listener that touches the
/// game posts that work to the main thread.
/// </summary>
public abstract class AdReports
{
    public event Action? OnAdLoaded;

    /// <summary>The load failed; the text says why.</summary>
    public event Action<string>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action? OnAdClosed;

    /// <summary>The player followed the ad out of the game.</summary>
    public event Action? OnAdLeavingApplication;

    protected void ReportLoaded() => OnAdLoaded?.Invoke();

    protected void ReportFailedToLoad(string message) => OnAdFailedToLoad?.Invoke(message);

    protected void ReportOpening() => OnAdOpening?.Invoke();

    protected void ReportClosed() => OnAdClosed?.Invoke();

    protected void ReportLeavingApplication() => OnAdLeavingApplication?.Invoke();
}

/// <summary>A banner: it appears once loaded (unless hidden) and stays until destroyed.</summary>
public abstract class BannerView : AdReports
{
    public abstract void LoadAd(AdRequest request);

    public abstract void Show();

    public abstract void Hide();

    public abstract void Destroy();
}

/// <summary>A full-screen ad that is loaded, shown once and closed by the player.</summary>
public abstract class InterstitialAd : AdReports
{
    public abstract void LoadAd(AdRequest request);

    public abstract bool IsLoaded();

    public abstract void Show();

    public abstract void Destroy();
}

/// <summary>The network's one rewarded video: it earns its reward only when watched to the end.</summary>
public abstract class RewardBasedVideoAd : AdReports
{
    /// <summary>The video began to play.</summary>
    public event Action? OnAdStarted;

    /// <summary>The video was watched to the end.</summary>
    public event Action? OnAdRewarded;

    public abstract void LoadAd(AdRequest request, string adUnitId);

    public abstract bool IsLoaded();

    public abstract void Show();

    protected void ReportStarted() => OnAdStarted?.Invoke();

    protected void ReportRewarded() => OnAdRewarded?.Invoke();
}
