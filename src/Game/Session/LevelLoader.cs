using System.Collections;
using System.Globalization;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Game.Session;

/// <summary>
/// The ways to change scene, and the loading scene's component: it loads the city named by
/// <see cref="GameConfig.CurrentLevel"/> and the gameplay scene in the background, shows the progress,
/// and lets both become active together.
/// </summary>
public sealed class LevelLoader : Component
{
    public const string MainMenuScene = "MainMenu";
    public const string LoadingScene = "Level";
    public const string GameplayScene = "MainGamePlayScene";

    private static readonly WaitForSeconds s_startDelay = new(1f);

    private Label? m_text;

    /// <summary>The label that shows the percentage.</summary>
    public Label? ProgressLabel
    {
        get => m_text;
        set => m_text = value;
    }

    /// <summary>The bar whose fill amount shows the progress.</summary>
    public Image? ProgressImage { get; set; }

    /// <summary>Raised with the label text and fill each time the progress display changes (several times in some frames).</summary>
    public event Action<string, float>? ProgressShown;

    /// <summary>Stores the level and shows the loading scene, which loads it.</summary>
    public static void LoadLevel(string name)
    {
        GameConfig.CurrentLevel = name;
        CurrentEngine.Scenes.Load(LoadingScene);
    }

    public static void RestartLevel() => LoadLevel(GameConfig.CurrentLevel);

    /// <summary>Back to the main menu at the display's full resolution, without the loading scene.</summary>
    public static void LoadMainMenu()
    {
        var engine = CurrentEngine;
        GameConfig.CurrentLevel = MainMenuScene;
        var screen = engine.Screen;
        screen.SetResolution(screen.NativeWidth, screen.NativeHeight, fullScreen: true);
        engine.Scenes.Load(MainMenuScene);
    }

    /// <summary>The engine quality level of the device grade; grades outside -1..3 keep the current level.</summary>
    public static void SetGameQualitySettings()
    {
        int level = GameConfig.DeviceGrade switch { -1 or 0 => 0, 1 or 2 => 1, 3 => 2, _ => -1 };
        if (level >= 0) CurrentEngine.Quality.SetQualityLevel(level, applyExpensiveChanges: true);
    }

    protected override void OnStart()
    {
        Ads.ADController.Instance?.DestroyBanner();
        StartRoutine(Load());
    }

    private IEnumerator Load()
    {
        string level = GameConfig.CurrentLevel;
        bool toMenu = level == MainMenuScene;
        if (!toMenu) yield return s_startDelay;
        Show("", -1f);
        Log.Debug("Start loading scene: " + level);
        if (toMenu)
        {
            Engine.Scenes.Load(MainMenuScene);
            yield break;
        }
        if (!Engine.Scenes.Exists(level))
        {
            Log.Warning($"There is no city named \"{level}\"; back to the main menu.");
            LoadMainMenu();
            yield break;
        }
        yield return LoadCity(level);
    }

    private IEnumerator LoadCity(string level)
    {
        var scenes = Engine.Scenes;
        Show("0%", 0f);
        var priority = scenes.BackgroundLoadingPriority;
        scenes.BackgroundLoadingPriority = LoadingPriority.High;
        Show("5%", 0.05f);
        var city = scenes.LoadAsync(level, LoadSceneMode.Additive);
        city.AllowSceneActivation = false;
        Show("10%", 0.1f);
        while (city.Progress < 0.9f)
        {
            ShowPercent(10f + 40f * city.Progress);
            yield return null;
        }
        var gameplay = scenes.LoadAsync(GameplayScene, LoadSceneMode.Additive);
        gameplay.AllowSceneActivation = false;
        while (gameplay.Progress < 0.9f)
        {
            ShowPercent(50f + 40f * gameplay.Progress);
            yield return null;
        }
        city.AllowSceneActivation = true;
        gameplay.AllowSceneActivation = true;
        Show("90%", 0.9f);
        while (!city.IsDone || !gameplay.IsDone) yield return null;
        scenes.BackgroundLoadingPriority = priority;
        yield return Wait.EndOfFrame;

        SetGameQualitySettings();
        scenes.BackgroundLoadingPriority = LoadingPriority.Normal;
        var picture = GetComponentInChildren<Image>(includeInactive: true);
        picture?.Sprite?.Unload();
        scenes.UnloadUnusedAssets();
        GC.Collect();
        Engine.DestroyImmediate(GameObject);
    }

    private void ShowPercent(float percent) => Show(percent.ToString("F2", CultureInfo.CurrentCulture) + "%", percent / 100f);

    private void Show(string label, float fill)
    {
        if (m_text is not null) m_text.Text = label;
        if (ProgressImage is not null && fill >= 0f) ProgressImage.FillAmount = fill;
        ProgressShown?.Invoke(label, fill);
    }

    private static GameEngine CurrentEngine => GameEngine.Current ?? throw new InvalidOperationException("No engine is running.");
}
