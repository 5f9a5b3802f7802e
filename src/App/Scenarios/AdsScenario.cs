/*
 * Plays a player's path through the ads by clicking the game's own buttons, and compares gold, the
 * ad network's state and the logged events along the way. Run prepares the game, the log and a
 * recording URL opener; Script.Play then walks the stages in a fixed order. A stage returns null
 * when it went well or a sentence naming the fault, and the first fault ends the run. Event counts
 * add up across stages, so moving or adding one changes the totals that later checks expect.
 */
using Lanecraft.Content.Ads;
using Lanecraft.Content.City;
using Lanecraft.Content.Lessons;
using Lanecraft.Content.Scenes;
using Lanecraft.Content.Session;
using Lanecraft.Content.Settings;
using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Ads;
using Lanecraft.Game.Garage;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;
using Lanecraft.Platform.Ads.House;
using Lanecraft.Platform.Social;

namespace Lanecraft.App;

/// <summary>
/// The ads through the real menus, on a fresh data folder and the house ad network: the start (a rewarded video, an
/// interstitial and the banner), a free ride and the way back (an interstitial shown and closed, the music silenced
/// meanwhile), a video watched to the end from the main menu (5 gold) and one for the garage's free upgrade (its
/// callback once), a video closed early (nothing), a failed interstitial asked for again 60 s of real time later while
/// a drive is paused (the network's failure rate, set as --ad-failure-rate sets it, and the scripted run's fast clock),
/// ads turned off in the settings (the banner gone, no interstitial on the way back, rewarded videos still loading),
/// rate twice (30 gold once) and share twice (20 gold once). One JSON line per ad report, design event, change of the
/// music's level and step, in the order they happened, with the thread each report came on.
/// </summary>
public sealed class AdsScenario : IScenario
{
    /// <summary>
    /// The limit handed to Until when a menu is opened or closed.
    /// </summary>
    private const int LoadFrames = 1800;
    /// <summary>
    /// Frames run after a menu has opened or closed, before the next click or check.
    /// </summary>
    private const int FlashFrames = 40;
    /// <summary>
    /// Measured on the real clock, not in frames, because the network works in real time; it
    /// applies to one WaitAds call, not to the whole run.
    /// </summary>
    private static readonly TimeSpan s_adWait = TimeSpan.FromSeconds(30);

    public string Name => "ads";

    public string Summary => "banner, interstitials, rewarded videos, a retry while paused, ads off, rate and share [--ad-delay S] [--view window] [--shots DIR]";

    public int Run(ScenarioContext context)
    {
        var o = context.Options;
        string? shots = o.Get("shots");
        // Asking for pictures with --shots opens a window by default, but an explicit --view still
        // decides.
        bool windowed = o.Get("view", shots is null ? "none" : "window") == "window";
        if (windowed && !Engine.Raylib.Window.DisplayCheck.HasDisplay(out string reason)) return context.Fail(reason);
        var ads = AdOptions.Parse(o, new HouseAdSettings { LoadDelay = 0.2, FailureRate = 0, Seed = 19 });
        // Overrides whatever --ad-failure-rate said, since the early stages need their loads to
        // succeed; Parse has still refused a malformed value. The delay from --ad-delay stays in
        // force.
        ads.FailureRate = 0;

        using var game = new ScenarioGame(context, windowed, ads: ads);
        var engine = game.Engine;
        // The rewards for rating and sharing are paid once per data folder, so a folder where they
        // were already collected would make the later gold checks fail.
        if (GameConfig.Gold != 20 || GameConfig.RateAppDone || GameConfig.FacebookMainMenuShared) return context.Fail("the ads scenario needs a fresh data folder");
        using var log = new AdsScenarioLog(context, engine);
        var run = new Script(game, log, shots);
        CityCatalogue.Register(engine);
        SpineCatalogue.Register(engine);
        var opener = new RecordingOpener();
        // Registered before Play loads the first scene, so clicks on rate and share reach the
        // recorder and not a real browser.
        engine.Resources.Register(IUrlOpener.ResourceName, opener);
        return run.Play(opener) is { } fault ? context.Fail(fault) : 0;
    }

    /// <summary>
    /// Holds the run's stages and the small waits and checks they share. The null-forgiving read of
    /// game.Ads relies on Run having created the game with ad settings.
    /// </summary>
    private sealed class Script(ScenarioGame game, AdsScenarioLog log, string? shots)
    {
        private readonly GameEngine m_engine = game.Engine;
        private readonly ScenarioSteps m_steps = game.Steps;
        private readonly HouseAdNetwork m_network = game.Ads!;
        private int m_shots;

        /// <summary>
        /// Read afresh at each use and possibly null; the checks on it treat a missing controller
        /// as having no video loaded.
        /// </summary>
        private ADController? Ads => ADController.Instance;

        public string? Play(RecordingOpener opener)
        {
            m_engine.Scenes.Load(SpineCatalogue.FirstScene);
            m_steps.Frames(2);
            // The three are asked for in one condition because they must hold at the same moment,
            // whichever arrives first.
            if (!WaitAds(() => Ads is { IsRewardedVideoLoaded: true } && Seen("AD:Interstitial:Loaded") && BannerShown))
                return "the start did not bring a rewarded video, an interstitial and the banner";
            Step("start");

            if (ToDriveAndBack(closeInterstitial: true) is { } back) return back;
            if (!Seen("AD:Interstitial:Closed")) return "no interstitial on the way back to the main menu";
            Step("back at the main menu");

            // Read right before the video, so gold gained or spent earlier does not enter the
            // comparison. The same is done before each later payment check.
            int gold = GameConfig.Gold;
            if (WatchFromMenu(6.5) is { } watch) return watch;
            if (GameConfig.Gold != gold + WatchVideoButton.Reward) return "watching a video to the end did not pay 5 gold";
            Step("video watched");

            if (FreeUpgrade() is { } free) return free;

            gold = GameConfig.Gold;
            if (WatchFromMenu(2) is { } early) return early;
            // The two rewards expected are the menu video and the garage upgrade, both watched to
            // the end; a third would mean the video closed after 2 seconds had paid.
            if (GameConfig.Gold != gold || Count("AD:RewardBased:Rewarded") != 2) return "a video closed early paid a reward";
            Step("video closed early");

            if (RetryWhilePaused() is { } retry) return retry;

            if (AdsOff() is { } off) return off;

            gold = GameConfig.Gold;
            Click(MainMenuAds.RateName);
            Click(MainMenuAds.RateName);
            // Both clicks must open the store and be reported, but only the first may pay, so gold
            // rises by one reward and not two.
            if (opener.Opened.Count(a => a == RateGameButton.StoreAddress) != 2 || Count("Social:RateButtonClick") != 2 || GameConfig.Gold != gold + RateGameButton.Reward)
                return "rating twice did not open the store twice and pay 30 gold once";
            Step("rated twice", new { opened = opener.Opened });

            // This time the desktop cannot open the page: its address is shown to copy, and the game goes on.
            opener.Works = false;
            // The opener now returns false and records nothing, so this stage is judged by the
            // reported events, the gold and the address label instead.
            gold = GameConfig.Gold;
            Click(MainMenuAds.ShareName);
            Click(MainMenuAds.ShareName);
            var address = m_engine.Find(MainMenuAds.AddressName)?.GetComponent<Label>();
            // Comparing with true makes a missing label count as a fault too, which is why the
            // label can be used without a null check afterwards.
            if (Count("Social:FacebookShare:MainMenu") != 2 || GameConfig.Gold != gold + FacebookShareButton.Reward || address?.Text.Contains(FacebookShareButton.ShareEndpoint) != true)
                return "sharing twice did not pay 20 gold once or show the address to copy";
            Step("shared twice", new { addressShown = address.Text });
            return null;
        }

        /// <summary>
        /// Pass false when no interstitial is expected: the method then stops at the main menu and
        /// leaves it to the caller to check that nothing came up.
        /// </summary>
        private string? ToDriveAndBack(bool closeInterstitial)
        {
            if (ToDrive() is { } drive) return drive;
            if (BackToMenu() is { } back) return back;
            if (!closeInterstitial) return null;
            if (!WaitAds(() => m_network.FullScreenAd is not null)) return "no interstitial came up on the way back";
            Step("interstitial shown");
            return CloseAd(3.2);
        }

        private string? ToDrive()
        {
            if (!m_steps.Click(MainMenuScene.FreeRideButtonName) || !m_steps.WaitForCar()) return "the free ride did not start";
            m_steps.Frames(30);
            Step("free ride");
            // The drive must have no banner object at all; a hidden one is a fault here as well.
            return m_network.Banner is null ? null : "the loading screen left the banner up";
        }

        private string? BackToMenu()
        {
            m_steps.Tap(Key.Escape);
            m_steps.Frames(20);
            if (!m_steps.Click(InGameMenuLayout.QuitButtonName) || !m_steps.Until(m_steps.AtMainMenu)) return "the pause menu's quit did not lead back to the main menu";
            m_steps.Frames(2);
            return null;
        }

        /// <summary>
        /// The seconds decide the outcome the caller checks: 6.5 is long enough for the reward, 2
        /// and 1.5 are not.
        /// </summary>
        private string? WatchFromMenu(double seconds)
        {
            var watch = m_engine.Find(MainMenuAds.WatchVideoName)?.GetComponent<Button>();
            // The button may be off while the next video loads, so this waits for it. If the
            // button was not found, the condition cannot hold and the wait runs out, which is why
            // the later use of it needs no null check.
            if (!WaitAds(() => watch is { Interactable: true })) return "the watch button did not come on";
            if (!m_steps.Click(watch!.RectTransform) || !WaitAds(() => m_network.FullScreenAd is not null)) return "the watch button showed no video";
            return CloseAd(seconds);
        }

        private string? FreeUpgrade()
        {
            if (!m_steps.Click("GarageButton") || !m_steps.Until(() => m_engine.FindObjectOfType<GarageMenuBehaviour>() is { IsOpen: true }, LoadFrames))
                return "the garage did not open";
            m_steps.Frames(FlashFrames);
            var rows = new List<UpgradeMenuItem>();
            m_engine.FindObjectsOfType(rows);
            // FreeType names the one upgrade currently on offer, so the row is found by its type
            // and not by its position in the list.
            var row = rows.Find(r => r.Type == UpgradeMenuItem.FreeType);
            if (row is null) return "the garage offered no free upgrade with a video loaded";
            int level = row.GetLevel();
            Step("free upgrade offered", new { upgrade = row.Type.ToString(), level });
            if (!m_steps.Click(row.FreeUpgrade?.RectTransform) || CloseAd(6.5) is { } watched) return "the free upgrade's video did not play";
            // The level must have risen by exactly one, and the offer must be withdrawn, so the
            // same video cannot pay again.
            if (row.GetLevel() != level + 1 || UpgradeMenuItem.FreeType != UpgradeType.None) return "the free upgrade's video did not raise its level once";
            Step("free upgrade", new { upgrade = row.Type.ToString(), level = row.GetLevel() });
            var menus = MenuController.Instance!;
            if (!m_steps.Click(menus.CloseButton?.RectTransform) || !m_steps.Until(() => menus.Stack.Count == 1, LoadFrames)) return "the garage did not close";
            m_steps.Frames(FlashFrames);
            // The level is read once more after the garage has closed and more frames have run, to
            // catch a second payment that arrives late.
            return row.GetLevel() == level + 1 ? null : "the free upgrade was paid twice";
        }

        private string? RetryWhilePaused()
        {
            // The interstitial asked for after the next one closes fails.
            m_network.Settings.FailureRate = 1;
            // The interstitial shown on this trip was loaded while the failure rate was still 0,
            // so it comes up normally; closing it sets off the request that fails.
            if (ToDriveAndBack(closeInterstitial: true) is { } back) return back;
            if (!WaitAds(() => Seen("AD:Interstitial:FailedToLoad"))) return "the interstitial's load did not fail";
            // Unscaled time is used because scaled time stands still while the drive is paused,
            // and the retry has to be timed across that pause.
            double failedAt = m_engine.Time.UnscaledTime;
            // Put back before the retry is due, so that the second request succeeds.
            m_network.Settings.FailureRate = 0;
            Step("interstitial failed to load");
            if (ToDrive() is { } drive) return drive;
            m_steps.Tap(Key.Escape);
            m_steps.Frames(20);
            if (m_engine.Time.TimeScale != 0f) return "Escape did not pause the drive";
            Step("paused");
            int loaded = Count("AD:Interstitial:Loaded");
            // Runs to half a second before the retry is due, less the time already spent since the
            // failure. With a 60 s wait, a failure at 100 and the clock now at 103, that is 56.5
            // s, ending at 159.5.
            m_steps.Seconds(failedAt + ADController.RetryWait - 0.5 - m_engine.Time.UnscaledTime);
            // First half of the proof: no load has arrived early. The wait that follows shows that
            // one does arrive, still during the pause.
            if (Count("AD:Interstitial:Loaded") != loaded) return "the interstitial was asked for again before its wait";
            if (!WaitAds(() => Count("AD:Interstitial:Loaded") > loaded)) return "the interstitial was not asked for again while paused";
            Step("asked again while paused", new { realSecondsSinceFailure = Math.Round(m_engine.Time.UnscaledTime - failedAt, 2) });
            // Checked again because the retry must not have set the game's clock going.
            if (m_engine.Time.TimeScale != 0f) return "the drive did not stay paused";
            if (!m_steps.Click(InGameMenuLayout.QuitButtonName) || !m_steps.Until(m_steps.AtMainMenu)) return "the pause menu's quit did not lead back to the main menu";
            m_steps.Frames(2);
            return WaitAds(() => m_network.FullScreenAd is not null) ? CloseAd(3.2) : "the interstitial loaded while paused did not come up";
        }

        private string? AdsOff()
        {
            if (!m_steps.Click(MainMenuStack.SettingsButtonName) || !m_steps.Until(() => m_engine.FindObjectOfType<Game.Settings.ConfigMenuBehaviour>() is { IsOpen: true }, LoadFrames))
                return "the settings did not open";
            m_steps.Frames(FlashFrames);
            // Checks the stored setting as well as the click, since a click that lands need not
            // have changed anything.
            if (!m_steps.Click(SettingsPanels.AllowADName) || GameConfig.AllowAD) return "show ads did not turn off";
            m_steps.Frames(2);
            Step("show ads off in the settings");
            var menus = MenuController.Instance!;
            if (!m_steps.Click(menus.CloseButton?.RectTransform) || !m_steps.Until(() => menus.Stack.Count == 1, LoadFrames)) return "the settings did not close";
            m_steps.Frames(FlashFrames);
            if (m_network.Banner is not null || m_engine.Find(MainMenuAds.AdsNoteName) is not null) return "the banner or the ads note stayed with ads off";
            Step("ads off");
            // Loads and failures are added together because either one shows that a request was
            // made.
            int opened = Count("AD:Interstitial:Opened"), requested = Count("AD:Interstitial:Loaded") + Count("AD:Interstitial:FailedToLoad");
            if (ToDriveAndBack(closeInterstitial: false) is { } back) return back;
            m_steps.Frames(60);
            // The condition is already met, so this only lets the network go idle and its queued
            // reports arrive; without it a late request could be missed by the counts below.
            WaitAds(() => true);
            if (m_network.FullScreenAd is not null || Count("AD:Interstitial:Opened") != opened) return "an interstitial showed with ads off";
            if (Count("AD:Interstitial:Loaded") + Count("AD:Interstitial:FailedToLoad") != requested) return "an interstitial was asked for with ads off";
            Step("back with ads off");
            int loaded = Count("AD:RewardBased:Loaded");
            if (WatchFromMenu(1.5) is { } early) return early;
            // Turning ads off must leave rewarded videos alone, so watching one has to be followed
            // by another load.
            if (!WaitAds(() => Count("AD:RewardBased:Loaded") > loaded)) return "no rewarded video loaded with ads off";
            Step("video with ads off");
            return null;
        }

        /// <summary>Watches the full-screen ad for <paramref name="seconds"/> and closes it with its button.</summary>
        private string? CloseAd(double seconds)
        {
            // Does not wait for an ad to come up: one must already be on the screen when this is
            // called.
            var ad = m_network.FullScreenAd;
            if (ad is null) return "no ad is on the screen";
            // The time is split in two so that the logged step, and its picture, show the ad half
            // way through.
            m_steps.Seconds(seconds * 0.5);
            Step(ad.Name == "AdVideo" ? "video playing" : "interstitial open");
            m_steps.Seconds(seconds * 0.5);
            // Inactive objects are searched too, so a button that is still hidden is found and
            // then fails the active check, just as a missing one fails.
            var close = ad.GetComponentInChildren<Button>(includeInactive: true);
            if (close is null || !close.GameObject.ActiveInHierarchy || !m_steps.Click(close.RectTransform)) return "the ad's close button is not on the screen";
            if (!WaitAds(() => m_network.FullScreenAd is null)) return "the ad did not close";
            m_steps.Frames(2);
            // Lets the reports set off by closing come through before the step is logged, so they
            // stand ahead of it in the output.
            WaitAds(() => true);
            Step("ad closed");
            return null;
        }

        /// <summary>
        /// Whether the click landed is not looked at here; a miss shows up in the event counts and
        /// gold the caller checks.
        /// </summary>
        private void Click(string name)
        {
            m_steps.Click(name);
            m_steps.Frames(2);
        }

        /// <summary>Frames go by (the network works in real time beside them) until <paramref name="condition"/> holds and the network is idle.</summary>
        private bool WaitAds(Func<bool> condition)
        {
            var until = DateTime.UtcNow + s_adWait;
            while (DateTime.UtcNow < until)
            {
                // Meeting the condition is not enough: the network must be idle and the engine's
                // dispatcher empty, or a report still on its way would land after the caller's
                // checks. A zero timeout only asks, so frames are not held up.
                if (condition() && m_network.WaitIdle(TimeSpan.Zero) && m_engine.Dispatcher.Pending == 0)
                {
                    log.Flush();
                    return true;
                }
                m_steps.Step();
                // Frames can run much faster than real time, so the pause gives the network time
                // to work and keeps the loop from spinning.
                Thread.Sleep(1);
            }
            log.Flush();
            return false;
        }

        /// <summary>
        /// A banner can exist but be inactive, which the step lines report as hidden and not as
        /// none.
        /// </summary>
        private bool BannerShown => m_network.Banner is { ActiveInHierarchy: true };

        /// <summary>
        /// Looks at the events of the whole run, not just the current stage; when an event may have
        /// happened before, compare counts instead.
        /// </summary>
        private bool Seen(string designEvent) => log.DesignEvents.Contains(designEvent);

        private int Count(string designEvent) => log.DesignEvents.Count(e => e == designEvent);

        /// <summary>
        /// Writes the state to the log and, if --shots was given, saves a numbered picture, so
        /// adding a step shifts the numbers after it.
        /// </summary>
        private void Step(string step, object? more = null)
        {
            var ad = m_network.FullScreenAd;
            log.Step(new
            {
                kind = "step",
                step,
                gold = GameConfig.Gold,
                allowAD = GameConfig.AllowAD,
                banner = m_network.Banner is null ? "none" : BannerShown ? "shown" : "hidden",
                fullScreenAd = ad?.Name,
                rewardedLoaded = Ads?.IsRewardedVideoLoaded == true,
                timeScale = m_engine.Time.TimeScale,
                more,
            });
            if (shots is null) return;
            Directory.CreateDirectory(shots);
            // The second step, "free ride", is saved as 02-free-ride.png.
            m_steps.Save(Path.Combine(shots, $"{++m_shots:00}-{step.Replace(' ', '-')}.png"));
        }
    }

    /// <summary>The desktop's opener as the scenario plays it: it records each address, and can be made to fail.</summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = new();

        public bool Works { get; set; } = true;

        public bool Open(string url)
        {
            // A refused address is not recorded, so Opened lists successful openings only.
            if (!Works) return false;
            Opened.Add(url);
            return true;
        }
    }
}
