/*
 * Tests level loading against small made-up scenes whose builders report progress in slices. The
 * constructor registers the loading scene, which creates the loader with its label and bar, then
 * the menu, a city and the gameplay scene. LoadAndWatch records the label and bar frame by frame,
 * and the tests check that record or the scenes and settings left behind. The loader is created
 * inside the loading scene's builder, so m_loader is set only once a load has begun.
 */
using System.Globalization;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Tests;

public sealed class LevelLoaderTests : GameTest
{
    private readonly List<(string Label, float Fill)> m_shown = new();
    private LevelLoader? m_loader;

    public LevelLoaderTests()
    {
        Engine.Scenes.Register(LevelLoader.LoadingScene, scene =>
        {
            var root = new GameObject(Engine, "Loader");
            var label = new GameObject(Engine, "Label").AddComponent<Label>();
            label.Transform.SetParent(root.Transform, false);
            var bar = new GameObject(Engine, "Bar").AddComponent<Image>();
            // A picture of its own, so a test can check that it is unloaded after loading.
            bar.Sprite = new Texture("Picture", 2, 2);
            bar.Transform.SetParent(root.Transform, false);
            m_loader = root.AddComponent<LevelLoader>();
            m_loader.ProgressLabel = label;
            m_loader.ProgressImage = bar;
            // Kept apart from the loader, which is gone by the time the picture is checked.
            m_picture = bar;
        });
        Engine.Scenes.Register(LevelLoader.MainMenuScene, _ => new GameObject(Engine, "Menu"));
        Engine.Scenes.Register("City_T", Slices("City", 7));
        Engine.Scenes.Register(LevelLoader.GameplayScene, Slices("Gameplay", 5));
    }

    private Image? m_picture;

    private Func<Scene, IEnumerable<float>> Slices(string name, int count) => _ => Build(name, count);

    private IEnumerable<float> Build(string name, int count)
    {
        // Runs lazily, one part for each step the scene system takes. With 5 parts the reported
        // progress is 0.2, 0.4 and so on up to 1.
        for (int i = 0; i < count; i++)
        {
            new GameObject(Engine, $"{name} part {i}");
            yield return (i + 1f) / count;
        }
    }

    /// <summary>Loads and records what the label and bar show at the end of every frame until the loader is gone.</summary>
    private void LoadAndWatch(string level)
    {
        LevelLoader.LoadLevel(level);
        // The cap of 600 frames turns a load that never ends into a failed assertion instead of a
        // hang.
        for (int frame = 0; frame < 600 && m_loader.IsAlive(); frame++)
        {
            Host.RunFrames(1);
            // Asked again because the loader may have gone during the frame just run. Frames with
            // an empty label, before progress is shown, are left out.
            if (m_loader.IsAlive() && m_loader!.ProgressLabel!.Text.Length > 0)
                m_shown.Add((m_loader.ProgressLabel.Text, m_loader.ProgressImage!.FillAmount));
        }
        Assert.False(m_loader.IsAlive(), "the loader should be gone once the level is in");
    }

    [Fact]
    public void A_city_loads_with_the_gameplay_scene_and_the_label_skips_46_to_50_and_stops_at_90()
    {
        GameConfig.DeviceGrade = 0;
        var previous = CultureInfo.CurrentCulture;
        // German writes decimals with a comma, so a comma in the label proves that it follows the
        // current culture. The finally block restores the old one for later tests.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            LoadAndWatch("City_T");
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
        Assert.Equal("City_T", GameConfig.CurrentLevel);
        Assert.NotNull(Engine.Scenes.GetLoaded("City_T"));
        Assert.NotNull(Engine.Scenes.GetLoaded(LevelLoader.GameplayScene));
        Assert.NotNull(Engine.Scenes.GetLoaded(LevelLoader.LoadingScene));
        Assert.True(Engine.Scenes.GetLoaded("City_T")!.IsActivated);
        Assert.Equal(LoadingPriority.Normal, Engine.Scenes.BackgroundLoadingPriority);
        Assert.Equal(0, Engine.Quality.Level);
        Assert.True(m_picture!.Sprite!.Unloaded);

        var percents = m_shown.Select(s => Percent(s.Label)).ToList();
        Assert.Equal(10f, percents[0]);
        Assert.Equal(90f, percents[^1]);
        // The values 46 and 50 are themselves allowed; only what lies strictly between them, or
        // above 90, is ruled out.
        Assert.DoesNotContain(percents, p => p is > 46f and < 50f || p > 90f);
        Assert.Contains(percents, p => p is > 10f and < 46f);
        Assert.Contains(percents, p => p is >= 50f and < 90f);
        // Already in ascending order, so the progress shown never falls back, even where it passes
        // from one scene to the other.
        Assert.Equal(percents.OrderBy(p => p), percents);
        Assert.All(m_shown, s => Assert.Equal(Percent(s.Label) / 100f, s.Fill, 4));
        Assert.Contains(m_shown, s => s.Label.Contains(','));
        Assert.True(Logged(LogLevel.Debug, "Start loading scene: City_T"));
    }

    [Fact]
    public void The_city_and_the_gameplay_scene_become_active_in_the_same_frame()
    {
        int cityFrame = -1, gameplayFrame = -1;
        // Replaces the seven-part city with one of two parts. It is ready before the five-part
        // gameplay scene and so has to wait for it.
        Engine.Scenes.Register("City_T", Slices("City", 2));
        LevelLoader.LoadLevel("City_T");
        for (int i = 0; i < 400 && (cityFrame < 0 || gameplayFrame < 0); i++)
        {
            Host.RunFrames(1);
            // Each number is stored once, on the first frame the scene is seen active; -1 means
            // not yet.
            if (cityFrame < 0 && Engine.Scenes.GetLoaded("City_T") is { IsActivated: true }) cityFrame = Engine.Time.FrameCount;
            if (gameplayFrame < 0 && Engine.Scenes.GetLoaded(LevelLoader.GameplayScene) is { IsActivated: true }) gameplayFrame = Engine.Time.FrameCount;
        }
        Assert.True(cityFrame > 0);
        Assert.Equal(cityFrame, gameplayFrame);
    }

    [Fact]
    public void Loading_waits_a_second_before_a_city_but_not_before_the_main_menu()
    {
        LevelLoader.LoadLevel("City_T");
        // Just short of the one-second wait: the city has not appeared and the label is still
        // empty.
        Host.RunFor(0.95);
        Assert.Null(Engine.Scenes.GetLoaded("City_T"));
        Assert.Equal("", m_loader!.ProgressLabel!.Text);

        // Starts while the first load is still waiting. Two frames are enough for the menu, and
        // the gameplay scene does not come with it.
        LevelLoader.LoadLevel(LevelLoader.MainMenuScene);
        Host.RunFrames(2);
        Assert.NotNull(Engine.Scenes.GetLoaded(LevelLoader.MainMenuScene));
        Assert.Null(Engine.Scenes.GetLoaded(LevelLoader.GameplayScene));
    }

    [Fact]
    public void A_level_that_names_no_city_goes_back_to_the_main_menu_with_a_warning()
    {
        LevelLoader.LoadLevel("");
        // Longer than the one-second wait, in case the fallback comes only after it.
        Host.RunFor(1.2);
        Assert.NotNull(Engine.Scenes.GetLoaded(LevelLoader.MainMenuScene));
        Assert.Equal(LevelLoader.MainMenuScene, GameConfig.CurrentLevel);
        Assert.Contains(LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains("no city named"));
    }

    [Fact]
    public void The_main_menu_comes_back_at_full_resolution_and_the_window_mode_stays()
    {
        // Both settings start away from the defaults, which shows that the scale is reset and the
        // window mode is left alone. No frame runs before the checks, so LoadMainMenu does its
        // work within the call.
        Engine.Screen.RenderScale = 0.6f;
        Engine.Screen.FullScreen = false;
        LevelLoader.LoadMainMenu();
        Assert.Equal(1f, Engine.Screen.RenderScale);
        Assert.False(Engine.Screen.FullScreen);
        Assert.Equal(LevelLoader.MainMenuScene, GameConfig.CurrentLevel);
        Assert.NotNull(Engine.Scenes.GetLoaded(LevelLoader.MainMenuScene));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(5, 7)]
    public void Quality_level_by_device_grade(int grade, int level)
    {
        // Starts from 7, a level no other row expects, so the last row shows that grade 5 leaves
        // the level as it was.
        Engine.Quality.SetQualityLevel(7, applyExpensiveChanges: true);
        GameConfig.DeviceGrade = grade;
        LevelLoader.SetGameQualitySettings();
        Assert.Equal(level, Engine.Quality.Level);
    }

    private static float Percent(string label)
    {
        Assert.EndsWith("%", label);
        string number = label[..^1];
        // Labels are parsed after the culture has been restored, so the comma in the text decides
        // how to read it: "12,5%" gives 12.5.
        return float.Parse(number, NumberStyles.Float, number.Contains(',') ? CultureInfo.GetCultureInfo("de-DE") : CultureInfo.InvariantCulture);
    }
}
