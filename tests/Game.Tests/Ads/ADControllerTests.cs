/*
 * Tests the ad controller against a simulated ad network. The constructor prepares the mixer,
 * analytics and AdsKit, then Start adds the controller and lets its first requests settle. Tests
 * then show ads, close them with WatchAndClose and read the outcome from analytics events, log
 * lines, the mixer and callbacks. Settings that affect the first requests, such as AllowAD or
 * FailureRate, must be set before Start. Reward events are static, so listeners have to be removed
 * even when a test fails.
 */
using Lanecraft.Engine;
using Lanecraft.Game.Ads;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Ads;
using Lanecraft.Platform.Analytics;
using Lanecraft.Platform.Audio;

namespace Lanecraft.Game.Tests.Ads;

public sealed class ADControllerTests : GameTest
{
    private readonly AdsKit m_ads;
    private readonly AudioMixer m_mixer;

    public ADControllerTests()
    {
        // Mixer, analytics and ad kit are in place before a test creates the controller, whose
        // first loads already send analytics events.
        m_mixer = InGameMixer.Register(Engine.Resources);
        AnalyticsService.Initialize();
        m_ads = new AdsKit(Engine, Host);
    }

    public override void Dispose()
    {
        // The kit was built on Engine and Host, so it is disposed before the base class cleans up.
        m_ads.Dispose();
        base.Dispose();
    }

    private ADController Start()
    {
        var controller = Create("ADController").AddComponent<ADController>();
        // Lets the loads requested at start finish, so tests begin with ads loaded, or failed if
        // FailureRate was set to 1.
        m_ads.Settle();
        return controller;
    }

    /// <summary>
    /// A missing mixer parameter gives NaN, which equals none of the expected levels and so fails
    /// the assertion.
    /// </summary>
    private float Music => m_mixer.GetFloat("MusicVolume", out float db) ? db : float.NaN;

    /// <summary>
    /// Keeps the controller's "Handle…" lines and the test's own "test:" marks, so their relative
    /// order can be compared. The list is built anew on each read.
    /// </summary>
    private List<string> Handled => LogLines.Select(l => l.Text).Where(t => t.StartsWith("Handle", StringComparison.Ordinal) || t.StartsWith("test:", StringComparison.Ordinal)).ToList();

    [Fact]
    public void An_interstitial_silences_the_music_while_open_and_its_close_runs_in_the_order_of_the_report()
    {
        GameConfig.MusicVolume = 0.5f;
        var ads = Start();
        // Sorted first, because the two loads may finish in either order.
        Assert.Equal(["AD:Interstitial:Loaded", "AD:RewardBased:Loaded"], DesignEvents.Order());
        Assert.True(ads.IsRewardedVideoLoaded);
        int closed = 0;
        ads.ShowInterstitial(() =>
        {
            closed++;
            Engine.Log.Debug("test: closed");
        });
        m_ads.Settle();
        // While the ad is open the music sits at −80 dB. After the close it returns to −40 dB, the
        // level for a volume of 0.5.
        Assert.Equal(-80f, Music);
        Assert.Equal(0, closed);
        // Drops the events of the first loads, so the check below sees just the close and the load
        // that follows it.
        Sent.Clear();
        m_ads.WatchAndClose(0.6);
        Assert.Equal(-40f, Music);
        Assert.Equal(1, closed);
        // Design event, the new request, the callback, then the log line (the new load reports on the network's thread meanwhile).
        Assert.Equal(["AD:Interstitial:Closed", "AD:Interstitial:Loaded"], DesignEvents);
        Assert.Equal(["HandleInterstitialOpened event received", "test: closed", "HandleInterstitialClosed event received"],
            Handled.Where(l => !l.Contains("Loaded", StringComparison.Ordinal)));
    }

    [Fact]
    public void With_ads_off_no_interstitial_or_banner_is_asked_for_and_rewarded_videos_still_play()
    {
        GameConfig.AllowAD = false;
        var ads = Start();
        ads.RequestBanner(AdPosition.Bottom, AdSize.SmartBanner);
        m_ads.Settle();
        Assert.Equal(["AD:RewardBased:Loaded"], DesignEvents);
        Assert.Null(m_ads.Network.Banner);
        int closed = 0;
        ads.ShowInterstitial(() => closed++);
        // The callback runs at once although no ad opens, so a caller that continues its flow in
        // the callback is not left waiting.
        Assert.Equal(1, closed);
        Assert.Null(m_ads.Network.FullScreenAd);
        ads.ShowRewardBasedVideo(null);
        m_ads.WatchAndClose(1.1);
        Assert.Contains("AD:RewardBased:Rewarded", DesignEvents);
        // Back on: the interstitial missed meanwhile is asked for.
        GameConfig.AllowAD = true;
        // No request is made here by the test: switching AllowAD back on is enough for the
        // controller to load an interstitial.
        m_ads.Settle();
        Assert.Contains("AD:Interstitial:Loaded", DesignEvents);
    }

    [Fact]
    public void Turning_ads_off_takes_the_banner_away_and_every_object_that_only_goes_with_ads()
    {
        var ads = Start();
        ads.RequestBanner(AdPosition.Bottom, AdSize.SmartBanner);
        m_ads.Settle();
        Assert.NotNull(m_ads.Network.Banner);
        var note = Create("Note");
        note.AddComponent<DestroyIfDisabledAD>();
        GameConfig.AllowAD = false;
        // Removal of the banner and of the marked object is checked a frame after the switch.
        Host.RunFrames(1);
        Assert.Null(m_ads.Network.Banner);
        Assert.False(ads.HasBanner);
        Assert.False(note.IsAlive());
        // Made while ads are off, it goes at once.
        var late = Create("Late");
        late.AddComponent<DestroyIfDisabledAD>();
        Host.RunFrames(1);
        Assert.False(late.IsAlive());
    }

    /// <summary>
    /// The waits are 10 seconds for rewarded videos and 60 for the other two kinds.
    /// </summary>
    [Theory]
    [InlineData("Interstitial", 60.0)]
    [InlineData("RewardBased", 10.0)]
    [InlineData("Banner", 60.0)]
    public void A_failed_load_is_asked_for_again_after_its_wait_in_real_time_also_while_paused(string kind, double wait)
    {
        m_ads.Settings.FailureRate = 1;
        var ads = Start();
        // Interstitial and rewarded video are requested by the controller on start, while a banner
        // has to be asked for.
        if (kind == "Banner")
        {
            ads.RequestBanner(AdPosition.Bottom, AdSize.SmartBanner);
            m_ads.Settle();
        }
        Assert.Contains($"AD:{kind}:FailedToLoad", DesignEvents);
        // From here loads succeed, so the retry shows up as Loaded. With the time scale at 0 the
        // wait must count unscaled time.
        m_ads.Settings.FailureRate = 0;
        Engine.Time.TimeScale = 0f;
        // Stops half a second before the retry is due. The next 0.6 s then pass it by a tenth: for
        // 10 s, checks come at 9.5 and 10.1.
        Host.RunFor(wait - 0.5);
        m_ads.Settle();
        Assert.DoesNotContain($"AD:{kind}:Loaded", DesignEvents);
        Host.RunFor(0.6);
        m_ads.Settle();
        Assert.Contains($"AD:{kind}:Loaded", DesignEvents);
        // A single failure shows that no earlier attempt was made while loads still failed.
        Assert.Single(DesignEvents, e => e == $"AD:{kind}:FailedToLoad");
    }

    [Fact]
    public void A_rewarded_video_calls_back_once_after_the_reward_listeners_and_never_for_a_later_reward()
    {
        m_ads.Settings.FailureRate = 1;
        var ads = Start();
        var calls = new List<string>();
        // No video is loaded, so nothing opens. This callback is dropped and must not run with the
        // later video, or "callback" would appear twice below.
        ads.ShowRewardBasedVideo(() => calls.Add("callback"));
        Host.RunFrames(1);
        Assert.Null(m_ads.Network.FullScreenAd);
        Assert.True(Logged(LogLevel.Debug, "Reward based video ad is not ready yet"));

        m_ads.Settings.FailureRate = 0;
        // Requests a video directly, without waiting for the automatic retry.
        ads.RequestRewardBasedVideo();
        m_ads.Settle();
        Action listener = () => calls.Add("rewarded");
        ADController.OnVideoRewarded += listener;
        try
        {
            ads.ShowRewardBasedVideo(() => calls.Add("callback"));
            m_ads.WatchAndClose(1.1);
            // Listeners of the static event run first, then the callback passed to this one show.
            Assert.Equal(["rewarded", "callback"], calls);
            // The callback is cleared after use, so the next reward, shown with null, reaches just
            // the listener.
            Assert.Null(ADController.OnVideoRewardedCallback);
            ads.ShowRewardBasedVideo(null);
            m_ads.WatchAndClose(1.1);
            Assert.Equal(["rewarded", "callback", "rewarded"], calls);
        }
        finally
        {
            // The event is static and outlives this test, so a listener left behind would also run
            // in later ones.
            ADController.OnVideoRewarded -= listener;
        }
        // A reward asks for a new video and so does the close; the second replaces the first.
        Assert.True(ads.IsRewardedVideoLoaded);
    }

    [Fact]
    public void A_video_closed_before_its_end_earns_nothing()
    {
        var ads = Start();
        int rewards = 0, closes = 0;
        Action rewarded = () => rewards++, closed = () => closes++;
        ADController.OnVideoRewarded += rewarded;
        ADController.OnVideoRewardClosed += closed;
        try
        {
            // The callback and the listener raise the same counter, so a count of 0 proves that
            // neither ran.
            ads.ShowRewardBasedVideo(() => rewards++);
            m_ads.WatchAndClose(0.5);
        }
        finally
        {
            ADController.OnVideoRewarded -= rewarded;
            ADController.OnVideoRewardClosed -= closed;
        }
        Assert.Equal((0, 1), (rewards, closes));
        Assert.DoesNotContain("AD:RewardBased:Rewarded", DesignEvents);
        // Closing early still loads the next video.
        Assert.True(ads.IsRewardedVideoLoaded);
    }

    [Fact]
    public void Of_two_scenes_with_a_controller_only_the_first_ones_lives_on()
    {
        foreach (string scene in new[] { "First", "Second" })
            Engine.Scenes.Register(scene, _ => new GameObject(Engine, scene + "Ads").AddComponent<ADController>());
        Engine.Scenes.Load("First");
        Host.RunFrames(1);
        m_ads.Settle();
        var first = ADController.Instance!;
        Engine.Scenes.Load("Second");
        Host.RunFrames(2);
        m_ads.Settle();
        var all = new List<ADController>();
        Engine.FindObjectsOfType(all);
        // The first controller outlives the scene change, and the second one's whole object is
        // gone, not just its component.
        Assert.Equal([first], all);
        Assert.Equal("FirstAds", first.Name);
        Assert.Null(Engine.Find("SecondAds"));
        // Asked for its ads once.
        Assert.Single(DesignEvents, e => e == "AD:Interstitial:Loaded");
    }

    [Fact]
    public void The_accounts_ids_are_in_the_networks_format()
    {
        Assert.True(AdIds.IsAppId(ADController.AppAndroidID));
        string publisher = AdIds.Publisher(ADController.AppAndroidID)!;
        // Unit ids must carry the same publisher as the app id, so an id taken from another
        // account fails here.
        Assert.All([ADController.BannerAndroidID, ADController.InterstitialAndroidID, ADController.RewardAndroidID], id =>
        {
            Assert.True(AdIds.IsUnitId(id));
            Assert.Equal(publisher, AdIds.Publisher(id));
        });
        // The test device ids come in two forms: 12 capital letters or digits, and 40 lower-case
        // hex digits.
        Assert.Matches("^[A-Z0-9]{12}$", ADController.TestDevices.Short);
        Assert.Matches("^[0-9a-f]{40}$", ADController.TestDevices.Long);
    }
}
