using System.Globalization;
using Lanecraft.Engine;
using Lanecraft.Platform.Analytics;
using Lanecraft.Platform.Sky;

namespace Lanecraft.Game.Session;

/// <summary>
/// The one session object of the gameplay scene: applies the graphics settings of the device grade, reports
/// the kind of session, sets a random time of day, holds paused / finished / lost, pauses and resumes, and
/// restarts a lesson in place behind a fade to dark.
/// </summary>
public sealed class GameController : Component
{
    private readonly List<Camera> m_cameras = new();

    public const string RestartsKey = "gamecontroller_restarts";

    private static GameController? s_instance;

    /// <summary>Listeners bound by the scene, called when the game pauses.</summary>
    public event Action? OnGamePaused;

    /// <summary>Listeners bound by the scene, called when the game resumes.</summary>
    public event Action? OnGameUnpaused;

    /// <summary>Raised in the middle of a restart, while the screen is dark.</summary>
    public static event Action? OnGameRestart;

    /// <summary>The lesson was completed (raised by the finish gate through <see cref="RaiseFinish"/>).</summary>
    public static event Action? OnFinish;

    /// <summary>The lesson was failed (raised by the penalty rules through <see cref="RaiseLose"/>).</summary>
    public static event Action? OnLose;

    public bool Paused { get; private set; }

    /// <summary>The frame the last pause ended in (−1 when it ended between frames).</summary>
    public int UnpausedFrame { get; private set; } = -1;

    public bool Finished { get; private set; }

    public bool Lose { get; private set; }

    public bool GameEnded => Finished || Lose;

    /// <summary>The controller of the loaded gameplay scene, found and cached on first use.</summary>
    public static GameController? Instance
    {
        get
        {
            if (!s_instance.IsAlive()) s_instance = GameEngine.Current?.FindObjectOfType<GameController>();
            return s_instance;
        }
    }

    /// <summary>Banners fit when ads are allowed and the screen is narrower than 1.4 : 1.</summary>
    public static bool AllowShowBanner
    {
        get
        {
            var screen = GameEngine.Current?.Screen;
            return GameConfig.AllowAD && screen is { Height: > 0 } && (float)screen.Width / screen.Height < 1.4f;
        }
    }

    public static void RaiseFinish() => OnFinish?.Invoke();

    public static void RaiseLose() => OnLose?.Invoke();

    protected override void OnCreate()
    {
        ApplyQualitySettings();
        s_instance = null;
        Paused = true;
        Unpause();
        OnFinish += HandleFinish;
        OnLose += HandleLose;
        AnalyticsService.NewDesignEvent("Game:Vehicle:" + GameConfig.CurrentVehicle);
        AnalyticsService.NewDesignEvent(GameTypeEvent());
    }

    protected override void OnStart()
    {
        // The sky in charge, not whichever one a stand-alone city brought along.
        var sky = TimeOfDaySky.Instance;
        if (sky is null) return;
        bool offlineFreeRide = GameConfig.FreePlay && !GameConfig.Multiplayer;
        sky.Hour = offlineFreeRide ? Random.Shared.Next(0, 24) : Random.Shared.Next(8, 20);
        sky.CloudCoverage = Random.Shared.NextSingle() * 0.3f;
        sky.Refresh();
    }

    protected override void OnDestroy()
    {
        OnFinish -= HandleFinish;
        OnLose -= HandleLose;
        if (s_instance == this) s_instance = null;
    }

    public void Pause()
    {
        if (Paused) return;
        Paused = true;
        OnGamePaused?.Invoke();
        // Online play never stops time: the other cars keep driving.
        if (!GameConfig.Multiplayer) Time.TimeScale = 0f;
        MuteSFX(true);
    }

    public void Unpause()
    {
        if (!Paused) return;
        Paused = false;
        // Within a frame the key that resumed is still down for the car's keys that run after this.
        UnpausedFrame = Engine.InFrame ? Time.FrameCount : -1;
        OnGameUnpaused?.Invoke();
        Time.TimeScale = 1f;
        MuteSFX(false);
    }

    public static void MuteSFX(bool val) =>
        GameConfig.AudioMixer?.SetFloat("SFXVolume", val ? GameConfig.SilentDb : GameConfig.Level(GameConfig.SFXVolume));

    /// <summary>Fades to dark, restarts at the dark point and fades back; with no overlay in the scene it restarts at once.</summary>
    public void Restart()
    {
        var lighter = ScreenLighter.Instance;
        if (lighter.IsAlive()) lighter!.ShowDark(RestartCallback, sound: false);
        else RestartCallback();
    }

    public void RestartCallback()
    {
        Finished = false;
        Lose = false;
        OnGameRestart?.Invoke();
        AnalyticsService.NewDesignEvent("Game:Restart");
        ShowAdOnRestart();
    }

    /// <summary>Once the tutorial is done every restart asks for an interstitial (the advertising controller applies its own limits), and is counted.</summary>
    public void ShowAdOnRestart()
    {
        var secure = Engine.Prefs!.Secure;
        int restarts = secure.GetInt(RestartsKey, 0);
        if (GameConfig.TutorialComplete) Ads.ADController.Instance?.ShowInterstitial(null);
        secure.SetInt(RestartsKey, restarts + 1);
    }

    public void ApplyQualitySettings()
    {
        var quality = Engine.Quality;
        quality.TargetFrameRate = GameConfig.FrameRate(GameConfig.FPSLevel);
        int grade = GameConfig.DeviceGrade;
        if (grade is >= -1 and <= 3)
        {
            CameraCullDistances(grade);
            quality.Fog = grade == 3;
            Time.FixedDeltaTime = grade switch { -1 or 0 => 0.03f, 1 => 0.027f, _ => 0.025f };
            if (grade >= 2) quality.AntiAliasing = GameConfig.Antialiasing ? 2 : 0;
        }
        var screen = Engine.Screen;
        int resolution = GameConfig.Resolution;
        Log.Debug(string.Create(CultureInfo.InvariantCulture,
            $"Screen resoluton: {screen.NativeWidth}x{screen.NativeHeight}   Resolution setting: {resolution}"));
        float share = ViewShare(resolution, GameConfig.RenderScale);
        if (share > 0f) screen.SetResolution((int)(screen.NativeWidth * share), (int)(screen.NativeHeight * share), fullScreen: true);
    }

    /// <summary>
    /// The share of the window the 3D view is drawn at: the resolution level's share times the desktop's render
    /// scale (both apply); 0 for a level that leaves the resolution as it is.
    /// </summary>
    public static float ViewShare(int resolution, int renderScalePercent) =>
        resolution switch { 0 => 0.6f, 1 => 0.75f, 2 => 1f, _ => 0f } * renderScalePercent / 100f;

    /// <summary>Sets the main camera's far plane to the draw distance of the device grade.</summary>
    public void CameraCullDistances() => CameraCullDistances(GameConfig.DeviceGrade);

    private void CameraCullDistances(int grade)
    {
        float far = grade switch { -1 => 80f, 0 => 120f, 1 => 170f, 2 => 300f, 3 => 400f, _ => 0f };
        if (far <= 0f) return;
        // Every main camera: while a city loads, its own view camera is still the first one found, and it steps
        // aside for the session's camera only after this runs.
        m_cameras.Clear();
        Engine.FindObjectsOfType(m_cameras, includeInactive: true);
        foreach (var camera in m_cameras)
        {
            if (camera.GameObject.CompareTag(Camera.MainCameraTag)) camera.FarClipPlane = far;
        }
        m_cameras.Clear();
    }

    private static string GameTypeEvent()
    {
        if (!GameConfig.FreePlay) return "Game:GameType:Career:" + GameConfig.CurrentLevel + ":" + GameConfig.CurrentRoute;
        return GameConfig.Multiplayer ? "Game:GameType:Multiplayer" : "Game:GameType:FreePlay:" + GameConfig.CurrentLevel;
    }

    private void HandleFinish() => Finished = true;

    private void HandleLose() => Lose = true;
}
