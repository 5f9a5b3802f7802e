using Lanecraft.Engine;

namespace Lanecraft.Game.Session;

/// <summary>
/// Everything the game remembers between runs and scenes. Each value is read from its store on every
/// access and written straight through, so a value written in one scene is seen in the next. The
/// component in a scene carries the on-screen control rates and applies the stored volumes when it starts.
/// </summary>
public sealed partial class GameConfig : Component
{
    public const int MaxMistakes = 10;

    public const string APPSTORE_LINK = "https://lanecraft.example/store/macos";
    public const string GOOGLEPLAY_LINK = "https://lanecraft.example/store/desktop";

    private const string ReservedName = "vobb";
    private const string ReservedNameShown = "______";

    private static GameConfig? s_instance;

    /// <summary>Rate per second at which a held on-screen pedal or button rises towards 1.</summary>
    public float UISensitivity { get; set; } = 0.8f;

    /// <summary>Rate per second at which a released on-screen input falls back towards 0.</summary>
    public float UIGravity { get; set; } = 3f;

    /// <summary>Tilt multiplier; read from the store when the component is created.</summary>
    public float GyroSensitivity { get; set; } = 1f;

    /// <summary>On the desktop the keyboard drives the car instead of the on-screen controls; read from the store when created.</summary>
    public bool UseKeyboard { get; set; } = true;

    public static event Action<string>? OnControllerTypeChanged;

    /// <summary>The requested new XP minus the XP stored before (not the change actually stored).</summary>
    public static event Action<int>? OnXPValueChanged;

    /// <summary>The requested new gold minus the gold stored before (not the change actually stored).</summary>
    public static event Action<int>? OnGoldValueChanged;

    /// <summary>The new mistake count.</summary>
    public static event Action<int>? OnMistakesAmountChanged;

    public static event Action<bool>? OnAllowADChanged;

    /// <summary>The game config of the loaded scenes, found and cached on first use.</summary>
    public static GameConfig? Instance
    {
        get
        {
            if (!s_instance.IsAlive()) s_instance = GameEngine.Current?.FindObjectOfType<GameConfig>();
            return s_instance;
        }
    }

    protected override void OnCreate()
    {
        s_instance = null;
        s_mixer = null;
        GyroSensitivity = Plain.GetFloat("settings_gyro_sens", 1f);
        // A scene that set it off (on-screen controls chosen for this run) keeps it off.
        UseKeyboard = UseKeyboard && StoredUseKeyboard;
    }

    protected override void OnStart()
    {
        SFXVolume = SFXVolume;
        if (Ads.ADController.FullScreenAdOpen) MuteMusic(true);
        else MusicVolume = MusicVolume;
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    public void SetGyroSensitivity(float v)
    {
        Plain.SetFloat("settings_gyro_sens", v);
        GyroSensitivity = v;
    }

    public const string CarControllerTypeKey = "settings_controller_type";
    public const string CurrentLevelKey = "CurrentLevel";

    public static string CarControllerType
    {
        get => Plain.GetString(CarControllerTypeKey, "Type_1");
        set
        {
            Plain.SetString(CarControllerTypeKey, value);
            OnControllerTypeChanged?.Invoke(value);
        }
    }

    public static bool AutoReverse
    {
        get => Plain.GetInt("settings_auto_reverse", 1) == 1;
        set => Plain.SetInt("settings_auto_reverse", value ? 1 : 0);
    }

    public static int XP
    {
        get => Secure.GetInt("pXP", 0);
        set
        {
            int change = RequestedChange(value, XP);
            Secure.SetInt("pXP", Math.Max(0, value));
            OnXPValueChanged?.Invoke(change);
        }
    }

    public static int Gold
    {
        get => Secure.GetInt("pG", 20);
        set
        {
            int change = RequestedChange(value, Gold);
            Secure.SetInt("pG", Math.Max(0, value));
            OnGoldValueChanged?.Invoke(change);
        }
    }

    public static int LevelMistakes
    {
        get => Plain.GetInt("LevelMistakes", 0);
        set
        {
            Plain.SetInt("LevelMistakes", value);
            OnMistakesAmountChanged?.Invoke(value);
        }
    }

    public static bool FreePlay
    {
        get => Plain.GetInt("FreePlay", 1) != 0;
        set => Plain.SetInt("FreePlay", value ? 1 : 0);
    }

    public static bool Multiplayer
    {
        get => Secure.GetInt("IsMultiplayer", 0) != 0;
        set => Secure.SetInt("IsMultiplayer", value ? 1 : 0);
    }

    public static bool TutorialComplete
    {
        get => Secure.GetBool("TutorialComplete", false);
        set => Secure.SetBool("TutorialComplete", value);
    }

    public static bool AllowAD
    {
        get => Secure.GetBool("AD", true);
        set
        {
            Secure.SetBool("AD", value);
            OnAllowADChanged?.Invoke(value);
        }
    }

    public static bool AutoDeviceGrade
    {
        get => Plain.GetInt("AutoDeviceGrade", 1) != 0;
        set => Plain.SetInt("AutoDeviceGrade", value ? 1 : 0);
    }

    public static int DeviceGrade
    {
        get => Plain.GetInt("DeviceGrade", 1);
        set => Plain.SetInt("DeviceGrade", value);
    }

    public static int FPSLevel
    {
        get => Plain.GetInt("FPSLevel", 0);
        set => Plain.SetInt("FPSLevel", value);
    }

    public static bool AutoResolution
    {
        get => Plain.GetInt("AutoResolution", 1) != 0;
        set => Plain.SetInt("AutoResolution", value ? 1 : 0);
    }

    /// <summary>Render resolution level: 0 = 60 %, 1 = 75 %, 2 = the full display size.</summary>
    public static int Resolution
    {
        get => Plain.GetInt("Resolution", 2);
        set => Plain.SetInt("Resolution", value);
    }

    public static string CurrentRoute
    {
        get => Plain.GetString("Route", "Route_1");
        set => Plain.SetString("Route", value);
    }

    /// <summary>The city scene to play; "MainMenu" means the main menu.</summary>
    public static string CurrentLevel
    {
        get => Plain.GetString(CurrentLevelKey, "");
        set => Plain.SetString(CurrentLevelKey, value);
    }

    public static int TotalCompletedLevels
    {
        get => Secure.GetInt("CompletedLevels", 0);
        set => Secure.SetInt("CompletedLevels", value);
    }

    public static bool Antialiasing
    {
        get => Plain.GetInt("Antialiasing", 0) != 0;
        set => Plain.SetInt("Antialiasing", value ? 1 : 0);
    }

    public static string CurrentVehicle
    {
        get => Secure.GetString("CurrentVehicle", "Sedan_3");
        set => Secure.SetString("CurrentVehicle", value);
    }

    /// <summary>The online name; a name equal to the reserved one in any letter case reads as six underscores.</summary>
    public static string PlayerName
    {
        get
        {
            string name = Secure.GetString("PlayerName", "");
            return name.ToLowerInvariant() == ReservedName ? ReservedNameShown : name;
        }
        set => Secure.SetString("PlayerName", value);
    }

    /// <summary>The player's permanent online identifier, created on first read.</summary>
    public static string ID
    {
        get
        {
            string id = Secure.GetString("ID", "");
            if (!string.IsNullOrWhiteSpace(id)) return id;
            id = Guid.NewGuid().ToString("D");
            Secure.SetString("ID", id);
            return id;
        }
    }

    private static PrefsStore Store =>
        GameEngine.Current?.Prefs ?? throw new InvalidOperationException("No settings store is open: set GameEngine.Prefs before the game starts.");

    private static PlainPrefs Plain => Store.Plain;

    private static SecurePrefs Secure => Store.Secure;

    // Saturates instead of wrapping, so a huge write never reports a change of the wrong sign.
    private static int RequestedChange(int requested, int stored) =>
        (int)Math.Clamp((long)requested - stored, int.MinValue, int.MaxValue);
}
