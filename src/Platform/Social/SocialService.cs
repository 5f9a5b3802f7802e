using Lanecraft.Engine;

namespace Lanecraft.Platform.Social;

/// <summary>
/// The social-network front: initialisation and app activation reports. Initialisation completes on the
/// main thread's next turn, like a network SDK's would; it succeeds only when the application has given
/// an app id (<see cref="Configure"/>). Activations are counted and logged.
/// </summary>
public static class SocialService
{
    private static string s_appId = "";

    public static bool IsInitialized { get; private set; }

    /// <summary>True between <see cref="Init"/> and its completion.</summary>
    public static bool IsInitializing { get; private set; }

    /// <summary>App activations reported since start.</summary>
    public static int ActivationCount { get; private set; }

    /// <summary>Sets the app id the social network knows this game by; empty means no social network.</summary>
    public static void Configure(string appId) => s_appId = appId ?? "";

    /// <summary>
    /// Starts initialising; <paramref name="onInitComplete"/> runs on the main thread when done (check
    /// <see cref="IsInitialized"/>). <paramref name="onHideUnity"/> would report the game being hidden
    /// behind the network's own screens, which never happens on the desktop.
    /// </summary>
    public static void Init(GameEngine engine, Action? onInitComplete, Action<bool>? onHideUnity = null)
    {
        if (IsInitialized || IsInitializing)
        {
            if (onInitComplete is not null) engine.Dispatcher.Post(onInitComplete);
            return;
        }
        IsInitializing = true;
        string appId = s_appId;
        engine.Dispatcher.Post(() =>
        {
            IsInitializing = false;
            IsInitialized = appId.Length > 0;
            onInitComplete?.Invoke();
        });
    }

    public static void ActivateApp(Logger? log = null)
    {
        if (!IsInitialized) return;
        ActivationCount++;
        log?.Debug($"Social: app activated ({ActivationCount})");
    }

    /// <summary>Back to a fresh process: not initialised, no app id, no activations.</summary>
    public static void Reset()
    {
        s_appId = "";
        IsInitialized = false;
        IsInitializing = false;
        ActivationCount = 0;
    }
}
