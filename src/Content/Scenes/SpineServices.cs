using Lanecraft.Content.Ads;
using Lanecraft.Engine;
using Lanecraft.Platform.Ads;
using Lanecraft.Platform.Ads.House;
using Lanecraft.Game.Report;
using Lanecraft.Platform.Analytics;
using Lanecraft.Platform.Social;

namespace Lanecraft.Content.Scenes;

/// <summary>
/// The outside services the spine calls, set up for one run: the analytics log and the lesson history in the data
/// folder, the social network's app id, and, when asked for, the house ad network. Dispose it when the run ends; the
/// settings store is the caller's (GameEngine.Prefs).
/// </summary>
public sealed class SpineServices : IDisposable
{
    public const string AnalyticsFile = "analytics/design-events.jsonl";
    public const string ReportsFolder = "reports";
    public const string SocialAppId = "lanecraft-desktop";

    private SpineServices(DesignEventLog analytics, HouseAdNetwork? ads)
    {
        Analytics = analytics;
        Ads = ads;
    }

    public DesignEventLog Analytics { get; }

    /// <summary>The ad network of the run, or null for a run without ads.</summary>
    public HouseAdNetwork? Ads { get; }

    public static SpineServices Start(GameEngine engine, string dataDirectory, HouseAdSettings? ads = null)
    {
        var analytics = new DesignEventLog(Path.Combine(dataDirectory, AnalyticsFile), engine.Log);
        AnalyticsService.Attach(analytics, engine.Log);
        SocialService.Configure(SocialAppId);
        engine.Resources.Register(ReportHistory.ResourceName, new ReportHistory(Path.Combine(dataDirectory, ReportsFolder), engine.Log));
        HouseAdNetwork? network = null;
        if (ads is not null)
        {
            network = new HouseAdNetwork(engine, new HouseAdInventory(engine).Cards, ads);
            AdService.Use(network);
        }
        return new SpineServices(analytics, network);
    }

    public void Dispose()
    {
        // The ad network's thread goes first: its reports write to analytics.
        if (Ads is not null)
        {
            if (AdService.Network == Ads) AdService.Use(null);
            Ads.Dispose();
        }
        if (AnalyticsService.Log == Analytics) AnalyticsService.Detach();
        Analytics.Dispose();
    }
}
