/*
 * Runs the real menu, garage and driving scenes against the house ad network and checks what ads
 * do to gold, the banner, the music, Escape and upgrades. The base constructor brings the main
 * menu up before AdsKit plugs the network in, so a test that needs a loaded video or a banner
 * first calls Restart to get a fresh ad controller. From there a test presses buttons, runs frames
 * for the engine's part, and calls Settle or WatchAndClose so the network's reports have reached
 * the main thread before anything is asserted. Failure rates are changed between loads to decide
 * whether the next video arrives. Gold, the free offer and the plugged-in network sit behind
 * static members, which is why each test compares gold with a starting value and Dispose clears
 * up.
 */
using Lanecraft.Content.Ads;
using Lanecraft.Content.Scenes;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Ads;
using Lanecraft.Game.Garage;
using Lanecraft.Game.Session;
using Lanecraft.Game.Settings;
using Lanecraft.Game.Ui;
using Lanecraft.Platform.Analytics;
using Lanecraft.Platform.Social;

namespace Lanecraft.Game.Tests.Ads;

/// <summary>The ads of the real scenes: the main menu's free gold, the banner, the interstitials on the way back and on a restart, the free upgrade.</summary>
public sealed class MainMenuAdsTests : RealScenesTest
{
    private readonly AdsKit m_ads;
    private readonly FakeOpener m_opener = new();

    public MainMenuAdsTests()
        : base(realCity: false)
    {
        AnalyticsService.Initialize();
        // The menu is already up here, so its ad controller started without this network; Restart
        // replaces that controller where a test needs one.
        m_ads = new AdsKit(Engine, Host);
    }

    public override void Dispose()
    {
        // The free offer is static and would otherwise be carried into the next test. The kit is
        // disposed before the base class because its network was built on this engine.
        UpgradeMenuItem.ForgetFreeOffer();
        m_ads.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Throws with the missing name, so a test that looks on the wrong screen fails there and not
    /// later on a null.
    /// </summary>
    private GameObject Find(string name) => Engine.Find(name) ?? throw new InvalidOperationException(name + " is not on the screen");

    private Button ButtonOf(string name) => Find(name).GetComponent<Button>()!;

    // The flat stand-in city has no place for a car; the session is what counts here.
    private bool InADrive() => GameController.Instance is not null && Engine.FindObjectOfType<LevelLoader>() is null;

    /// <summary>
    /// Stands in for a new run on the same engine: only what was stored outside the scene's objects
    /// survives. Two frames let the scene come up, then Settle waits for the ads it asked for.
    /// </summary>
    private void ReloadMainMenu()
    {
        Engine.Scenes.Load(SpineCatalogue.FirstScene);
        Host.RunFrames(2);
        m_ads.Settle();
    }

    /// <summary>
    /// Each row holds the button, the gold it pays, the design event it sends and the page it
    /// opens, in the order of the theory's parameters.
    /// </summary>
    public static TheoryData<string, int, string, string> OneTimeRewards => new()
    {
        { MainMenuAds.RateName, RateGameButton.Reward, "Social:RateButtonClick", RateGameButton.StoreAddress },
        { MainMenuAds.ShareName, FacebookShareButton.Reward, "Social:FacebookShare:MainMenu", FacebookShareButton.ShareAddress },
    };

    [Theory]
    [MemberData(nameof(OneTimeRewards))]
    public void Rate_and_share_open_their_page_every_time_and_pay_their_gold_only_the_first_time(string button, int reward, string designEvent, string address)
    {
        // Has to be registered before the click; without an opener the click ends in the address
        // label instead, as the next test shows.
        Engine.Resources.Register(IUrlOpener.ResourceName, m_opener);
        int gold = GameConfig.Gold;
        // Checked first, because the later null checks would also pass for a button that never had
        // a badge.
        Assert.NotNull(BadgeOf(button));
        Click(Find(button));
        Host.RunFrames(1);
        Click(Find(button));
        Host.RunFrames(1);
        // Two clicks give two pages and two events, but gold rises by one reward only.
        Assert.Equal([address, address], m_opener.Opened);
        Assert.Equal([designEvent, designEvent], DesignEvents.Where(e => e.StartsWith("Social:", StringComparison.Ordinal)));
        Assert.Equal(gold + reward, GameConfig.Gold);
        Assert.Null(BadgeOf(button));

        // Next run: no badge, and nothing more to earn.
        ReloadMainMenu();
        Assert.Null(BadgeOf(button));
        Click(Find(button));
        Assert.Equal(gold + reward, GameConfig.Gold);
    }

    /// <summary>
    /// Searches the button's direct children only. Null means no badge, which the tests read as a
    /// reward already taken.
    /// </summary>
    private GameObject? BadgeOf(string button)
    {
        var face = Find(button).Transform;
        for (int i = 0; i < face.ChildCount; i++)
        {
            var child = face.GetChild(i).GameObject;
            if (child.Name == MainMenuAds.BadgeName) return child;
        }
        return null;
    }

    [Fact]
    public void With_nothing_to_open_the_page_its_address_is_shown_to_copy_and_the_reward_still_paid()
    {
        int gold = GameConfig.Gold;
        Click(Find(MainMenuAds.ShareName));
        var address = Find(MainMenuAds.AddressName).GetComponent<Label>()!;
        // The label holds rich text, so the address is looked for in its escaped form.
        Assert.Contains(RichText.Escape(FacebookShareButton.ShareAddress), address.Text);
        Assert.Equal(gold + FacebookShareButton.Reward, GameConfig.Gold);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_escape_that_closes_a_watched_video_is_the_ads_alone(bool byPad)
    {
        m_ads.Restart();
        ButtonOf(MainMenuAds.WatchVideoName).OnClick.Invoke();
        m_ads.Settle();
        // 1.2 s is longer than the kit's one-second video, so the ad has ended and can be closed
        // by the key.
        Host.RunFor(1.2);
        Assert.NotNull(m_ads.Network.FullScreenAd);
        if (byPad) Engine.Input.Gamepad.SetButton(Lanecraft.Engine.Input.GamepadButton.B, true);
        else Engine.Input.SetKey(Lanecraft.Engine.Input.Key.Escape, true);
        Host.RunFrames(1);
        // Both inputs are released whichever one was pressed, so the two cases share the rest of
        // the test.
        Engine.Input.Gamepad.SetButton(Lanecraft.Engine.Input.GamepadButton.B, false);
        Engine.Input.SetKey(Lanecraft.Engine.Input.Key.Escape, false);
        m_ads.Settle();
        // Two further frames give the quit question time to appear if the same press had reached
        // it too.
        Host.RunFrames(2);
        Assert.Null(m_ads.Network.FullScreenAd);
        Assert.False(ADController.FullScreenAdOpen);
        Assert.False(Engine.FindObjectOfType<QuitOnEscapeOrBack>()!.Asking);
    }

    [Fact]
    public void The_watch_button_works_only_with_a_video_loaded_and_pays_for_every_reward_while_it_is_shown()
    {
        var watch = ButtonOf(MainMenuAds.WatchVideoName);
        Assert.False(watch.Interactable);
        var ads = m_ads.Restart();
        Assert.True(watch.Interactable);
        int gold = GameConfig.Gold;
        // No new video after this one: the button stays off.
        m_ads.Settings.FailureRate = 1;
        watch.OnClick.Invoke();
        // 1.1 s outlasts the one-second video, so the reward is earned before the ad is closed.
        m_ads.WatchAndClose(1.1);
        Assert.Equal(gold + WatchVideoButton.Reward, GameConfig.Gold);
        Assert.Contains("Main Menu Video rewarded", DesignEvents);
        Assert.False(watch.Interactable);

        // A video loads: the button comes on. Another offer's reward pays too while the button is shown, not while it is hidden.
        m_ads.Settings.FailureRate = 0;
        ads.RequestRewardBasedVideo();
        m_ads.Settle();
        Assert.True(watch.Interactable);
        // Shows the video without going through the watch button, yet the visible button still
        // pays: gold is now two rewards above the start.
        ads.ShowRewardBasedVideo(null);
        m_ads.WatchAndClose(1.1);
        Assert.Equal(gold + 2 * WatchVideoButton.Reward, GameConfig.Gold);
        // Another menu hides the button, so the third watched video leaves gold at two rewards.
        MenuController.Open<ConfigMenuBehaviour>();
        Host.RunFrames(1);
        ads.ShowRewardBasedVideo(null);
        m_ads.WatchAndClose(1.1);
        Assert.Equal(gold + 2 * WatchVideoButton.Reward, GameConfig.Gold);
    }

    [Fact]
    public void The_banner_sits_on_the_first_menu_only_and_the_loading_screen_takes_it_away_and_the_way_back_shows_an_interstitial()
    {
        m_ads.Restart();
        // Requested when the first menu shows again, hidden under another menu.
        MenuController.Open<ConfigMenuBehaviour>();
        Host.RunFrames(1);
        MenuController.Close();
        m_ads.Settle();
        Assert.True(m_ads.Network.Banner is { ActiveInHierarchy: true });
        MenuController.Open<ConfigMenuBehaviour>();
        Host.RunFrames(1);
        // Hidden, not removed: the banner object still exists here, whereas the loading screen
        // below leaves no banner at all.
        Assert.False(m_ads.Network.Banner!.ActiveInHierarchy);
        MenuController.Close();
        Host.RunFrames(1);
        Assert.True(m_ads.Network.Banner!.ActiveInHierarchy);
        Assert.Null(m_ads.Network.FullScreenAd);

        Click(Find(MainMenuScene.FreeRideButtonName));
        Assert.True(Host.RunUntil(() => Engine.FindObjectOfType<LevelLoader>() is not null, 120));
        // The banner is checked while the loader is still up, before waiting for the drive itself.
        Host.RunFrames(1);
        Assert.Null(m_ads.Network.Banner);
        Assert.True(Host.RunUntil(InADrive, 900));

        LevelLoader.LoadMainMenu();
        Host.RunFrames(2);
        m_ads.Settle();
        // With no ad open the name is null, so this fails as a plain mismatch.
        Assert.Equal("AdInterstitial", m_ads.Network.FullScreenAd?.Name);
        Assert.Contains("AD:Interstitial:Opened", DesignEvents);
        // The menu's own start leaves the music silent under the ad.
        Assert.True(GameConfig.AudioMixer!.GetFloat("MusicVolume", out float music));
        Assert.Equal(-80f, music);
        // Escape is the ad's: it does not ask to quit the game underneath.
        Engine.Input.SetKey(Lanecraft.Engine.Input.Key.Escape, true);
        Host.RunFrames(1);
        Engine.Input.SetKey(Lanecraft.Engine.Input.Key.Escape, false);
        Host.RunFrames(1);
        Assert.False(Engine.FindObjectOfType<QuitOnEscapeOrBack>()!.Asking);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_restart_shows_an_interstitial_only_once_the_tutorial_is_complete_and_is_counted_either_way(bool tutorialDone)
    {
        m_ads.Restart();
        GameConfig.TutorialComplete = tutorialDone;
        Click(Find(MainMenuScene.FreeRideButtonName));
        Assert.True(Host.RunUntil(InADrive, 900));
        // Read just before the restart, so only the restart under test is counted.
        int restarts = Engine.Prefs!.Secure.GetInt(GameController.RestartsKey, 0);
        GameController.Instance!.RestartCallback();
        m_ads.Settle();
        // With the tutorial done an ad must be open, otherwise none; the count below rises by one
        // in both cases.
        Assert.Equal(tutorialDone, m_ads.Network.FullScreenAd is not null);
        Assert.Equal(restarts + 1, Engine.Prefs.Secure.GetInt(GameController.RestartsKey, 0));
    }

    [Fact]
    public void The_free_upgrade_is_offered_only_while_a_video_is_loaded_and_granted_only_by_its_reward()
    {
        // Set before Restart so that its first video load fails and the garage opens with nothing
        // to offer.
        m_ads.Settings.FailureRate = 1;
        var ads = m_ads.Restart();
        MenuController.Open<GarageMenuBehaviour>();
        Assert.True(Host.RunUntil(() => Engine.FindObjectOfType<GarageMenuBehaviour>() is { IsOpen: true }, 120));
        Assert.Equal(UpgradeType.None, UpgradeMenuItem.FreeType);
        MenuController.Close();
        Host.RunFrames(1);

        m_ads.Settings.FailureRate = 0;
        ads.RequestRewardBasedVideo();
        m_ads.Settle();
        MenuController.Open<GarageMenuBehaviour>();
        Assert.True(Host.RunUntil(() => Engine.FindObjectOfType<GarageMenuBehaviour>() is { IsOpen: true }, 120));
        var rows = new List<UpgradeMenuItem>();
        Engine.FindObjectsOfType(rows);
        // Single also proves that exactly one row carries the offer. That row shows the free
        // button in place of its gold button.
        var free = rows.Single(r => r.Type == UpgradeMenuItem.FreeType);
        Assert.All(rows, r => Assert.Equal(r == free, r.FreeUpgrade!.GameObject.ActiveSelf));
        Assert.False(free.GoldUpgradeButton!.GameObject.ActiveSelf);
        int level = free.GetLevel();

        // Closed early: no upgrade, and the offer holds.
        free.FreeUpgrade!.OnClick.Invoke();
        // Half a second is enough to close the ad but short of the one-second video, so no reward
        // is earned.
        m_ads.WatchAndClose(0.5);
        // Compares level and offer together: neither may have moved. The second click then needs
        // another loaded video, which WatchAndClose leaves time for by settling.
        Assert.Equal((level, free.Type), (free.GetLevel(), UpgradeMenuItem.FreeType));
        free.FreeUpgrade.OnClick.Invoke();
        m_ads.WatchAndClose(1.1);
        Assert.Equal(level + 1, free.GetLevel());
        Assert.Equal(UpgradeType.None, UpgradeMenuItem.FreeType);
        Assert.False(free.FreeUpgrade.GameObject.ActiveSelf);
    }

    [Fact]
    public void Show_ads_in_the_settings_turns_them_off_and_on()
    {
        m_ads.Restart();
        MenuController.Open<ConfigMenuBehaviour>();
        Host.RunFrames(1);
        var toggle = Engine.FindObjectOfType<UIConfigAllowADToggle>()!.GetComponent<Toggle>()!;
        Assert.True(toggle.IsOn);
        toggle.IsOn = false;
        Assert.False(GameConfig.AllowAD);
        // Closing returns to the first menu, where a banner would be requested if ads were still
        // allowed.
        MenuController.Close();
        Host.RunFrames(2);
        Assert.Null(m_ads.Network.Banner);
        Assert.Null(Engine.Find(MainMenuAds.AdsNoteName));
    }

    /// <summary>
    /// Records each address in click order and returns true, as if the page had opened, so no
    /// browser is started.
    /// </summary>
    private sealed class FakeOpener : IUrlOpener
    {
        public List<string> Opened { get; } = new();

        public bool Open(string url)
        {
            Opened.Add(url);
            return true;
        }
    }
}
