using System.Collections;
using Lanecraft.Engine;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Ads;
using Lanecraft.Platform.Analytics;

namespace Lanecraft.Game.Ads;

/// <summary>
/// The game's one front to the ad network, alive for the whole run: it asks for an interstitial and a rewarded video
/// at start and again after each was shown or failed, can show a banner, sends every ad report to analytics, silences
/// the music while a full-screen ad is open and hands rewards back through events and a one-shot callback. Ads allowed
/// (<see cref="GameConfig.AllowAD"/>) gates banners and interstitials, never rewarded videos.
/// </summary>
/// <remarks>
/// The network may report on a thread of its own. There only analytics and the log are touched; everything else (new
/// requests, events, callbacks, the music and the retries, which belong to the main thread's settings store, mixer and
/// routines) is posted to the main thread and runs there on its next turn, in the order the report lists it.
/// </remarks>
public sealed class ADController : Component
{
    public const float RetryWait = 60f;
    public const float RewardedRetryWait = 10f;

    /// <summary>The ad network account's ids, in its own format; the units share the application's publisher part.</summary>
    public const string AppAndroidID = "ca-app-pub-4718203955216387~6402915837";
    public const string BannerAndroidID = "ca-app-pub-4718203955216387/1838205491";
    public const string InterstitialAndroidID = "ca-app-pub-4718203955216387/9261730546";
    public const string RewardAndroidID = "ca-app-pub-4718203955216387/5034297112";

    private static readonly WaitForSecondsRealtime s_retryWait = new(RetryWait);
    private static readonly WaitForSecondsRealtime s_rewardedRetryWait = new(RewardedRetryWait);
    private static ADController? m_instance;

    private BannerView? m_bannerView;
    private InterstitialAd? m_interstitial;
    private RewardBasedVideoAd? m_rewardBasedVideo;
    private AdPosition m_currentAdPos = AdPosition.Bottom;
    private AdSize m_currentAdSize = AdSize.SmartBanner;
    private RoutineHandle m_bannerRetry;
    private RoutineHandle m_interstitialRetry;
    private RoutineHandle m_rewardRetry;
    private bool m_fullScreenOpen;
    // Kept for the reports that arrive on the network's thread.
    private Logger? m_log;
    private MainThreadDispatcher? m_mainThread;

    /// <summary>The two devices every request asks test ads for.</summary>
    public static (string Short, string Long) TestDevices { get; } = ("LC7Q2M9XK4TD", "3f9c0a7e1b2d4c6f8a0e2b4d6f8a1c3e5b7d9f0a");

    /// <summary>A rewarded video earned its reward (raised on the main thread).</summary>
    public static event Action? OnVideoRewarded;

    /// <summary>A rewarded video finished loading (raised on the main thread).</summary>
    public static event Action? OnVideoRewardLoaded;

    /// <summary>A rewarded video was closed (raised on the main thread).</summary>
    public static event Action? OnVideoRewardClosed;

    /// <summary>The one-shot callback of the rewarded video on screen; cleared once called.</summary>
    public static Action? OnVideoRewardedCallback { get; private set; }

    /// <summary>The callback of the last interstitial shown.</summary>
    public static Action? OnInterstitialClosed { get; private set; }

    /// <summary>The live controller; with none, the first one in the loaded scenes is started and returned; null when there is none.</summary>
    public static ADController? Instance
    {
        get
        {
            if (m_instance.IsAlive()) return m_instance;
            GameEngine.Current?.FindObjectOfType<ADController>()?.Init();
            return m_instance.IsAlive() ? m_instance : null;
        }
    }

    public bool IsRewardedVideoLoaded => m_rewardBasedVideo?.IsLoaded() == true;

    /// <summary>A full-screen ad is on the screen, from its opening to its closing (a scene starting meanwhile keeps the music silent).</summary>
    public static bool FullScreenAdOpen => m_instance.IsAlive() && m_instance!.m_fullScreenOpen;

    /// <summary>A banner was asked for and not destroyed since.</summary>
    public bool HasBanner => m_bannerView is not null;

    protected override void OnCreate()
    {
        if (m_instance.IsAlive() && m_instance != this)
        {
            Engine.DestroyImmediate(GameObject);
            return;
        }
        Engine.Scenes.KeepAcrossLoads(GameObject);
        Init();
    }

    protected override void OnDestroy()
    {
        if (m_instance != this) return;
        GameConfig.OnAllowADChanged -= HandleAllowADChanged;
        if (m_rewardBasedVideo is not null) Listen(m_rewardBasedVideo, false);
        DestroyInterstitial();
        DestroyBanner();
        OnVideoRewardedCallback = null;
        OnInterstitialClosed = null;
        m_instance = null;
    }

    private void Init()
    {
        if (m_instance.IsAlive()) return;
        m_instance = this;
        m_log = Log;
        m_mainThread = Engine.Dispatcher;
        AdService.Initialize(AppAndroidID);
        m_rewardBasedVideo = AdService.RewardBasedVideo;
        Listen(m_rewardBasedVideo, true);
        GameConfig.OnAllowADChanged += HandleAllowADChanged;
        RequestRewardBasedVideo();
        RequestInterstitial();
    }

    public void RequestBanner(AdPosition position, AdSize size)
    {
        if (!GameConfig.AllowAD) return;
        Stop(ref m_bannerRetry);
        Log.Debug("Banner request");
        m_currentAdPos = position;
        m_currentAdSize = size;
        DestroyBanner();
        m_bannerView = AdService.CreateBanner(BannerAndroidID, size, position);
        Listen(m_bannerView, true);
        m_bannerView.LoadAd(CreateRequest());
    }

    public void ShowBanner() => m_bannerView?.Show();

    public void HideBanner() => m_bannerView?.Hide();

    public void DestroyBanner()
    {
        if (m_bannerView is null) return;
        Listen(m_bannerView, false);
        m_bannerView.Destroy();
        m_bannerView = null;
    }

    public void RequestInterstitial()
    {
        if (!GameConfig.AllowAD) return;
        Stop(ref m_interstitialRetry);
        DestroyInterstitial();
        m_interstitial = AdService.CreateInterstitial(InterstitialAndroidID);
        Listen(m_interstitial, true);
        m_interstitial.LoadAd(CreateRequest());
    }

    private void DestroyInterstitial()
    {
        if (m_interstitial is null) return;
        Listen(m_interstitial, false);
        m_interstitial.Destroy();
        m_interstitial = null;
    }

    public void RequestRewardBasedVideo()
    {
        Stop(ref m_rewardRetry);
        m_rewardBasedVideo?.LoadAd(CreateRequest(), RewardAndroidID);
    }

    /// <summary>Shows the interstitial when ads are allowed and one is loaded, and calls <paramref name="onClosed"/> when it closes; otherwise calls it at once.</summary>
    public void ShowInterstitial(Action? onClosed)
    {
        if (GameConfig.AllowAD && m_interstitial is not null)
        {
            if (m_interstitial.IsLoaded())
            {
                OnInterstitialClosed = onClosed;
                m_interstitial.Show();
            }
            else
            {
                onClosed?.Invoke();
                Log.Debug("Interstitial is not ready yet");
            }
            return;
        }
        onClosed?.Invoke();
    }

    /// <summary>Shows the rewarded video if one is loaded; <paramref name="callback"/> runs once when it earns its reward. With none loaded nothing happens.</summary>
    public void ShowRewardBasedVideo(Action? callback)
    {
        if (!IsRewardedVideoLoaded)
        {
            Log.Debug("Reward based video ad is not ready yet");
            return;
        }
        OnVideoRewardedCallback = callback;
        m_rewardBasedVideo!.Show();
    }

    private static AdRequest CreateRequest() => new(TestDevices.Short, TestDevices.Long);

    // Ads turned back on: none was asked for while they were off, so the next interstitial is asked for now.
    private void HandleAllowADChanged(bool allowed)
    {
        if (!allowed) DestroyBanner();
        else if (m_interstitial?.IsLoaded() != true) RequestInterstitial();
    }

    // The reports, on whatever thread the network gives them.

    private void HandleAdLoaded() => Report("AD:Banner:Loaded", "HandleAdLoaded event received");

    private void HandleAdFailedToLoad(string message)
    {
        AnalyticsService.NewDesignEvent("AD:Banner:FailedToLoad");
        OnMainThread(() => StartRetry(ref m_bannerRetry, s_retryWait, RetryBanner));
        m_log?.Debug("HandleFailedToReceiveAd event received with message: " + message);
    }

    private void HandleAdOpened() => m_log?.Debug("HandleAdOpened event received");

    private void HandleAdClosed() => Report("AD:Banner:Closed", "HandleAdClosed event received");

    private void HandleAdLeftApplication() => m_log?.Debug("HandleAdLeftApplication event received");

    private void HandleInterstitialLoaded() => Report("AD:Interstitial:Loaded", "HandleInterstitialLoaded event received");

    private void HandleInterstitialFailedToLoad(string message)
    {
        AnalyticsService.NewDesignEvent("AD:Interstitial:FailedToLoad");
        OnMainThread(() => StartRetry(ref m_interstitialRetry, s_retryWait, RequestInterstitial));
        m_log?.Debug("HandleInterstitialFailedToLoad event received with message: " + message);
    }

    private void HandleInterstitialOpened()
    {
        AnalyticsService.NewDesignEvent("AD:Interstitial:Opened");
        OnMainThread(MuteMusic);
        m_log?.Debug("HandleInterstitialOpened event received");
    }

    private void HandleInterstitialClosed()
    {
        OnMainThread(FullScreenClosed);
        OnMainThread(() =>
        {
            AnalyticsService.NewDesignEvent("AD:Interstitial:Closed");
            RequestInterstitial();
            OnInterstitialClosed?.Invoke();
            Log.Debug("HandleInterstitialClosed event received");
        });
    }

    private void HandleInterstitialLeftApplication() => m_log?.Debug("HandleInterstitialLeftApplication event received");

    private void HandleRewardBasedVideoLoaded()
    {
        OnMainThread(() =>
        {
            AnalyticsService.NewDesignEvent("AD:RewardBased:Loaded");
            OnVideoRewardLoaded?.Invoke();
            Log.Debug("HandleRewardBasedVideoLoaded event received");
        });
    }

    private void HandleRewardBasedVideoFailedToLoad(string message)
    {
        AnalyticsService.NewDesignEvent("AD:RewardBased:FailedToLoad");
        OnMainThread(() => StartRetry(ref m_rewardRetry, s_rewardedRetryWait, RequestRewardBasedVideo));
        m_log?.Debug("HandleRewardBasedVideoFailedToLoad event received with message: " + message);
    }

    private void HandleRewardBasedVideoOpened()
    {
        AnalyticsService.NewDesignEvent("AD:RewardBased:Opened");
        OnMainThread(MuteMusic);
        m_log?.Debug("HandleRewardBasedVideoOpened event received");
    }

    private void HandleRewardBasedVideoStarted() => m_log?.Debug("HandleRewardBasedVideoStarted event received");

    private void HandleRewardBasedVideoClosed()
    {
        OnMainThread(FullScreenClosed);
        OnMainThread(() =>
        {
            AnalyticsService.NewDesignEvent("AD:RewardBased:Closed");
            RequestRewardBasedVideo();
            OnVideoRewardClosed?.Invoke();
            Log.Debug("HandleRewardBasedVideoClosed event received");
        });
    }

    private void HandleRewardBasedVideoRewarded()
    {
        OnMainThread(UnmuteMusic);
        OnMainThread(() =>
        {
            AnalyticsService.NewDesignEvent("AD:RewardBased:Rewarded");
            RequestRewardBasedVideo();
            OnVideoRewarded?.Invoke();
            var callback = OnVideoRewardedCallback;
            OnVideoRewardedCallback = null;
            callback?.Invoke();
        });
    }

    private void HandleRewardBasedVideoLeftApplication() => m_log?.Debug("HandleRewardBasedVideoLeftApplication event received");

    private void Report(string designEvent, string debugLine)
    {
        AnalyticsService.NewDesignEvent(designEvent);
        m_log?.Debug(debugLine);
    }

    /// <summary>Runs <paramref name="work"/> on the main thread's next turn, unless this controller is gone by then.</summary>
    private void OnMainThread(Action work) => m_mainThread?.Post(() =>
    {
        if (this.IsAlive()) work();
    });

    private void MuteMusic()
    {
        m_fullScreenOpen = true;
        GameConfig.MuteMusic(true);
    }

    // A video that has paid gives the music back, but stays on the screen (and keeps the keys) until it is closed.
    private void UnmuteMusic() => GameConfig.MuteMusic(false);

    private void FullScreenClosed()
    {
        m_fullScreenOpen = false;
        GameConfig.MuteMusic(false);
    }

    private void RetryBanner()
    {
        if (m_bannerView is not null) RequestBanner(m_currentAdPos, m_currentAdSize);
    }

    private void StartRetry(ref RoutineHandle handle, WaitForSecondsRealtime wait, Action request)
    {
        Stop(ref handle);
        handle = StartRoutine(Retry(wait, request));
    }

    // Real time, so a retry comes while the game is paused too.
    private static IEnumerator Retry(WaitForSecondsRealtime wait, Action request)
    {
        yield return wait;
        request();
    }

    private void Stop(ref RoutineHandle handle)
    {
        if (handle.IsRunning) StopRoutine(handle);
        handle = default;
    }

    private void Listen(BannerView banner, bool listen) =>
        Listen(banner, listen, HandleAdLoaded, HandleAdFailedToLoad, HandleAdOpened, HandleAdClosed, HandleAdLeftApplication);

    private void Listen(InterstitialAd ad, bool listen) =>
        Listen(ad, listen, HandleInterstitialLoaded, HandleInterstitialFailedToLoad, HandleInterstitialOpened, HandleInterstitialClosed,
            HandleInterstitialLeftApplication);

    private void Listen(RewardBasedVideoAd video, bool listen)
    {
        Listen(video, listen, HandleRewardBasedVideoLoaded, HandleRewardBasedVideoFailedToLoad, HandleRewardBasedVideoOpened,
            HandleRewardBasedVideoClosed, HandleRewardBasedVideoLeftApplication);
        if (listen)
        {
            video.OnAdStarted += HandleRewardBasedVideoStarted;
            video.OnAdRewarded += HandleRewardBasedVideoRewarded;
        }
        else
        {
            video.OnAdStarted -= HandleRewardBasedVideoStarted;
            video.OnAdRewarded -= HandleRewardBasedVideoRewarded;
        }
    }

    // The five reports every kind of ad gives.
    private static void Listen(AdReports ad, bool listen, Action loaded, Action<string> failed, Action opening, Action closed, Action leaving)
    {
        if (listen)
        {
            ad.OnAdLoaded += loaded;
            ad.OnAdFailedToLoad += failed;
            ad.OnAdOpening += opening;
            ad.OnAdClosed += closed;
            ad.OnAdLeavingApplication += leaving;
        }
        else
        {
            ad.OnAdLoaded -= loaded;
            ad.OnAdFailedToLoad -= failed;
            ad.OnAdOpening -= opening;
            ad.OnAdClosed -= closed;
            ad.OnAdLeavingApplication -= leaving;
        }
    }
}
