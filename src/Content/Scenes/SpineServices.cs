using Lanecraft.Engine;
using Lanecraft.Game.Report;
using Lanecraft.Platform.Analytics;
using Lanecraft.Platform.Social;

namespace Lanecraft.Content.Scenes;

/// <summary>
/// The outside services the spine calls, set up for one run: the analytics log and the lesson history in the data
/// folder, and the social network's app id. Dispose it when the run ends; the settings store is the caller's (GameEngine.Prefs).
/// </summary>
public sealed class SpineServices : IDisposable
{
    public const string AnalyticsFile = "analytics/design-events.jsonl";
    public const string ReportsFolder = "reports";
    public const string SocialAppId = "lanecraft-desktop";

    private SpineServices(DesignEventLog analytics) => Analytics = analytics;

    public DesignEventLog Analytics { get; }

    public static SpineServices Start(GameEngine engine, string dataDirectory)
    {
        var analytics = new DesignEventLog(Path.Combine(dataDirectory, AnalyticsFile), engine.Log);
        AnalyticsService.Attach(analytics, engine.Log);
        SocialService.Configure(SocialAppId);
        engine.Resources.Register(ReportHistory.ResourceName, new ReportHistory(Path.Combine(dataDirectory, ReportsFolder), engine.Log));
        return new SpineServices(analytics);
    }

    public void Dispose()
    {
        if (AnalyticsService.Log == Analytics) AnalyticsService.Detach();
        Analytics.Dispose();
    }
}
