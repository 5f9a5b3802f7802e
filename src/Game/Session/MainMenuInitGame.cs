using Lanecraft.Engine;
using Lanecraft.Platform.Analytics;
using Lanecraft.Platform.Social;

namespace Lanecraft.Game.Session;

/// <summary>
/// The start-up work each time the main menu scene starts: both mode flags off; on the first start of the
/// process the top quality level, the machine's graphics grade, the stored window mode and frame rate, and analytics; on every
/// return an interstitial ad; on every start the social network's app activation.
/// </summary>
public sealed class MainMenuInitGame : Component
{
    private static bool m_initialized;

    protected override void OnCreate()
    {
        GameConfig.Multiplayer = false;
        GameConfig.FreePlay = false;
        if (m_initialized)
        {
            // A return to the menu: an interstitial, and release what the level used.
            Ads.ADController.Instance?.ShowInterstitial(null);
            Engine.Scenes.UnloadUnusedAssets();
            GC.Collect();
        }
        else
        {
            Engine.Quality.SetQualityLevel(7, applyExpensiveChanges: true);
            if (GameConfig.AutoDeviceGrade) GameConfig.DetectDeviceGrade();
            // The player's window mode and frame rate from the last run.
            Engine.Screen.FullScreen = GameConfig.FullScreen;
            Engine.Quality.TargetFrameRate = GameConfig.FrameRate(GameConfig.FPSLevel);
            AnalyticsService.Initialize();
            m_initialized = true;
        }
        var log = Log;
        if (SocialService.IsInitialized) SocialService.ActivateApp(log);
        else SocialService.Init(Engine, () => OnSocialInitComplete(log));
    }

    /// <summary>Forgets the first start, as a new process would (for hosts that run several games in one process).</summary>
    public static void ForgetFirstStart() => m_initialized = false;

    private static void OnSocialInitComplete(Logger log)
    {
        if (SocialService.IsInitialized) SocialService.ActivateApp(log);
        else log.Warning("Failed to initialise the social network SDK; going on without it.");
    }
}
