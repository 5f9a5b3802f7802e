/*
 * Exercises an ad network that raises its events on a thread of its own and shows its ads as
 * engine objects. A test usually creates an ad, attaches Listen, loads or shows, and then calls
 * Reports, which waits until the network is idle and empties the queue, so each call returns only
 * what is new. Host advances the engine's side, such as close delays and key presses. The tests
 * steer the network by changing m_settings and m_cards after it has been built.
 */
using System.Collections.Concurrent;
using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;
using Lanecraft.Platform.Ads;
using Lanecraft.Platform.Ads.House;
using Lanecraft.TestKit;

namespace Lanecraft.Platform.Tests.Ads;

public sealed class HouseAdNetworkTests : EngineTest
{
    private const string App = "ca-app-pub-1111222233334444~5555666677";
    private const string Unit = "ca-app-pub-1111222233334444/0000000001";
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// No delay and no failures by default, so a plain load succeeds. Closing is allowed after 2
    /// seconds and a video lasts 3; the run times of 1.9, 2.5 and 3.1 seconds in the tests are set
    /// around these and must move with them.
    /// </summary>
    private readonly HouseAdSettings m_settings = new() { LoadDelay = 0, FailureRate = 0, CloseDelay = 2, VideoLength = 3, Seed = 7 };
    private readonly HouseAdNetwork m_network;
    /// <summary>
    /// Filled on the network's thread and read on the test's, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> m_reports = new();
    private List<HouseAdCard> m_cards = [new("CARD", "a line", "Go", Color.White)];

    public HouseAdNetworkTests()
    {
        // The cards are passed as a delegate that reads the field, so a test that assigns a new
        // list to m_cards is heeded at once.
        m_network = new HouseAdNetwork(Engine, () => m_cards, m_settings);
        m_network.Initialize(App);
    }

    public override void Dispose()
    {
        // The network goes before the engine it was built on.
        m_network.Dispose();
        base.Dispose();
    }

    /// <summary>Every report as "name@thread", in the order they came.</summary>
    private void Listen(AdReports ad)
    {
        // The thread's name is read inside the handler, so it names the thread that raised the
        // event and not the one that subscribed.
        void Add(string name) => m_reports.Enqueue(name + "@" + Thread.CurrentThread.Name);
        ad.OnAdLoaded += () => Add("loaded");
        ad.OnAdFailedToLoad += message => Add("failed:" + message);
        ad.OnAdOpening += () => Add("opening");
        ad.OnAdClosed += () => Add("closed");
        if (ad is RewardBasedVideoAd video)
        {
            video.OnAdStarted += () => Add("started");
            video.OnAdRewarded += () => Add("rewarded");
        }
    }

    private string[] Reports()
    {
        Assert.True(m_network.WaitIdle(s_wait));
        var seen = m_reports.ToArray();
        m_reports.Clear();
        return seen.Select(r => r.Replace("@" + m_network.ThreadName, "")).ToArray();
    }

    private void Click(string name)
    {
        // OnClick is invoked directly, which would work on a hidden button as well, so the button
        // is first required to be active.
        var button = Engine.Find(name)?.GetComponent<Button>();
        Assert.True(button is { GameObject.ActiveInHierarchy: true }, name + " is not on the screen");
        button!.OnClick.Invoke();
    }

    /// <summary>
    /// The columns are app id, unit id, failure rate, whether there are cards, and the expected
    /// report. In the fourth row the unit's publisher number starts with 9999 while the app's
    /// starts with 1111, so the unit belongs to another account.
    /// </summary>
    public static TheoryData<string, string, double, bool, string> Loads => new()
    {
        { App, Unit, 0, true, "loaded" },
        { App, Unit, 1, true, "failed:Network error" },
        { App, Unit, 0, false, "failed:No fill" },
        { App, "ca-app-pub-9999222233334444/0000000001", 0, true, "failed:Invalid request: ca-app-pub-9999222233334444/0000000001 is not an ad unit of this app" },
        { "not-an-id", Unit, 0, true, "failed:Invalid request: the ad network is not initialised" },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void A_load_reports_on_the_networks_thread_whether_it_loaded_and_why_not(string app, string unit, double failureRate, bool haveCards, string report)
    {
        // Replaces the id given in the constructor. With "not-an-id" the network must count as not
        // initialised, although a valid id was set before.
        m_network.Initialize(app);
        m_settings.FailureRate = failureRate;
        if (!haveCards) m_cards = [];
        var ad = m_network.CreateInterstitial(unit);
        Listen(ad);
        ad.LoadAd(new AdRequest());
        // Waits here as well, because the next check needs the raw entries with their thread
        // names, which Reports would strip and clear.
        Assert.True(m_network.WaitIdle(s_wait));
        // Every report arrives on the network's own thread.
        Assert.All(m_reports, r => Assert.EndsWith("@" + m_network.ThreadName, r));
        Assert.Equal([report], Reports());
        Assert.Equal(report == "loaded", ad.IsLoaded());
    }

    [Fact]
    public void A_load_replaced_before_it_came_back_reports_nothing()
    {
        // Keeps the first load pending when the second request arrives; without a delay the first
        // could report before it is replaced.
        m_settings.LoadDelay = 0.2;
        var video = m_network.RewardBasedVideo;
        Listen(video);
        video.LoadAd(new AdRequest(), Unit);
        video.LoadAd(new AdRequest(), Unit);
        Assert.Equal(["loaded"], Reports());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_interstitial_covers_the_screen_and_can_be_closed_only_after_its_wait(bool byPad)
    {
        var ad = m_network.CreateInterstitial(Unit);
        Listen(ad);
        ad.LoadAd(new AdRequest());
        Assert.Equal(["loaded"], Reports());
        ad.Show();
        // Showing uses the load up, so the ad needs a new one before it can be shown again.
        Assert.False(ad.IsLoaded());
        Assert.Equal(["opening"], Reports());
        // Stops just short of the 2 second close delay, when the button exists but is hidden; that
        // is why the search includes inactive objects.
        Host.RunFor(1.9);
        var close = m_network.FullScreenAd!.GetComponentInChildren<Button>(includeInactive: true)!;
        Assert.False(close.GameObject.ActiveInHierarchy);
        // Escape does nothing until the card may be closed, then closes it.
        Engine.Input.SetKey(Key.Escape, true);
        Host.RunFrames(1);
        // Released so that the next press counts as a new one.
        Engine.Input.SetKey(Key.Escape, false);
        Assert.NotNull(m_network.FullScreenAd);
        // Brings the total to a little over 2.1 seconds, past the delay.
        Host.RunFor(0.2);
        // Escape, or the pad's B.
        if (byPad) Engine.Input.Gamepad.SetButton(GamepadButton.B, true);
        else Engine.Input.SetKey(Key.Escape, true);
        Host.RunFrames(1);
        Engine.Input.Gamepad.SetButton(GamepadButton.B, false);
        Engine.Input.SetKey(Key.Escape, false);
        Host.RunFrames(1);
        Assert.Null(m_network.FullScreenAd);
        Assert.Equal(["closed"], Reports());
        // Shown once: a second show without a new load does nothing.
        ad.Show();
        Assert.Null(m_network.FullScreenAd);
    }

    [Theory]
    [InlineData(3.1, new[] { "rewarded", "closed" })]
    [InlineData(2.5, new[] { "closed" })]
    public void A_rewarded_video_rewards_only_when_watched_to_the_end(double watched, string[] after)
    {
        var video = m_network.RewardBasedVideo;
        Listen(video);
        video.LoadAd(new AdRequest(), Unit);
        Assert.Equal(["loaded"], Reports());
        video.Show();
        Assert.Equal(["opening", "started"], Reports());
        // A paused game does not stop the video: it plays in real time.
        Engine.Time.TimeScale = 0f;
        // After 2.5 seconds the close button is already up but the 3 second video has not ended,
        // so closing earns nothing. After 3.1 seconds the reward has come, and it is reported
        // ahead of the close.
        Host.RunFor(watched);
        Click(HouseAdNetwork.CloseButtonName);
        Assert.Equal(after, Reports());
        Assert.False(video.IsLoaded());
    }

    [Fact]
    public void A_banner_shows_once_loaded_hides_and_goes_when_destroyed_even_if_its_load_comes_late()
    {
        var banner = m_network.CreateBanner(Unit, AdSize.SmartBanner, AdPosition.Bottom);
        Listen(banner);
        banner.LoadAd(new AdRequest());
        Assert.Equal(["loaded"], Reports());
        Host.RunFrames(1);
        var strip = m_network.Banner!.GetComponent<RectTransform>()!;
        Assert.True(strip.GameObject.ActiveInHierarchy);
        // Along the bottom edge, across the whole width.
        Assert.Equal((0f, 0f, 1f, 0f), (strip.AnchorMin.X, strip.AnchorMin.Y, strip.AnchorMax.X, strip.AnchorMax.Y));
        banner.Hide();
        // Hiding only deactivates the strip, so the same object comes back with Show.
        Assert.False(strip.GameObject.ActiveInHierarchy);
        banner.Show();
        Assert.True(strip.GameObject.ActiveInHierarchy);
        banner.Destroy();
        Host.RunFrames(1);
        Assert.Null(m_network.Banner);

        // The delay makes Destroy arrive while the load is pending; the load that then finishes
        // must not put up a strip.
        m_settings.LoadDelay = 0.1;
        var late = m_network.CreateBanner(Unit, AdSize.SmartBanner, AdPosition.Bottom);
        late.LoadAd(new AdRequest());
        late.Destroy();
        Assert.True(m_network.WaitIdle(s_wait));
        Host.RunFrames(2);
        Assert.Null(m_network.Banner);
    }

    /// <summary>
    /// A "~" marks an app id and a "/" a unit id. The third case has 15 publisher digits instead of
    /// 16, and the last has neither separator, so both are refused.
    /// </summary>
    [Theory]
    [InlineData("ca-app-pub-1111222233334444~5555666677", true, false)]
    [InlineData("ca-app-pub-1111222233334444/5555666677", false, true)]
    [InlineData("ca-app-pub-111122223333444~5555666677", false, false)]
    [InlineData("ca-app-pub-1111222233334444-5555666677", false, false)]
    public void Application_and_unit_ids_follow_the_accounts_format(string id, bool app, bool unit)
    {
        Assert.Equal(app, AdIds.IsAppId(id));
        Assert.Equal(unit, AdIds.IsUnitId(id));
        // The publisher is the part before the separator, or null when the id is of neither kind.
        Assert.Equal(app || unit ? "ca-app-pub-1111222233334444" : null, AdIds.Publisher(id));
    }
}
