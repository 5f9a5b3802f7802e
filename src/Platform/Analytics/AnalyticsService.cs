using Lanecraft.Engine;

namespace Lanecraft.Platform.Analytics;

/// <summary>
/// The analytics front the game calls. The application attaches the event log once at start-up; the
/// game initialises the service at its first main-menu start, and design events sent before that (or
/// with no log attached) are dropped, as a real analytics package would drop them.
/// </summary>
public static class AnalyticsService
{
    private static DesignEventLog? s_log;
    private static Logger? s_logger;

    public static bool IsInitialized { get; private set; }

    /// <summary>The log events go to, or null.</summary>
    public static DesignEventLog? Log => s_log;

    public static void Attach(DesignEventLog log, Logger? logger = null)
    {
        s_log = log;
        s_logger = logger;
        IsInitialized = false;
    }

    /// <summary>Forgets the log (the caller disposes it) and the initialisation.</summary>
    public static void Detach()
    {
        s_log = null;
        s_logger = null;
        IsInitialized = false;
    }

    /// <summary>Starts the analytics session; a second call does nothing.</summary>
    public static void Initialize()
    {
        if (IsInitialized || s_log is null) return;
        IsInitialized = true;
        s_log.Write(new AnalyticsEvent(s_log.Now, "session_start", null, null));
    }

    public static void NewDesignEvent(string eventId) => Send(eventId, null);

    public static void NewDesignEvent(string eventId, float value) => Send(eventId, value);

    private static void Send(string eventId, double? value)
    {
        if (s_log is null) return;
        if (!IsInitialized)
        {
            s_logger?.Debug($"Analytics not initialised; design event dropped: {eventId}");
            return;
        }
        if (string.IsNullOrWhiteSpace(eventId))
        {
            s_logger?.Warning("Analytics: a design event without a name was dropped.");
            return;
        }
        s_log.Write(new AnalyticsEvent(s_log.Now, "design", eventId, value));
    }
}
