using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Routes;

/// <summary>One lesson of the lesson list: its number, 0 to 3 stars, locked or not; a press loads the lesson.</summary>
public sealed class LevelButton : Component
{
    private Button? m_button;

    public Label? Number { get; set; }

    public GameObject? star1 { get; set; }

    public GameObject? star2 { get; set; }

    public GameObject? star3 { get; set; }

    /// <summary>Shown while the lesson is locked.</summary>
    public GameObject? LockIcon { get; set; }

    /// <summary>Shown while the lesson is playable: the button that starts the instructor's drive of it.</summary>
    public GameObject? WatchButton { get; set; }

    public Color DisabledTextColor { get; set; } = Color.White;

    /// <summary>The city scene to load.</summary>
    public string Level { get; set; } = "";

    /// <summary>The route to play.</summary>
    public string Route { get; set; } = "";

    public int Stars { get; private set; }

    /// <summary>Enables or disables the button; disabling also greys the number (enabling leaves its colour).</summary>
    public bool Interactable
    {
        get => ButtonComponent?.Interactable ?? false;
        set
        {
            if (ButtonComponent is not null) ButtonComponent.Interactable = value;
            LockIcon?.SetActive(!value);
            WatchButton?.SetActive(value);
            if (!value && Number is not null) Number.Color = DisabledTextColor;
        }
    }

    private Button? ButtonComponent => m_button ??= GetComponent<Button>();

    protected override void OnCreate() => ButtonComponent?.OnClick.AddListener(LoadLevel);

    protected override void OnDestroy() => m_button?.OnClick.RemoveListener(LoadLevel);

    public void SetNumber(int i)
    {
        if (Number is not null) Number.Text = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the first i stars for 1 to 3; any other number shows none.</summary>
    public void SetStars(int i)
    {
        Stars = i is >= 1 and <= 3 ? i : 0;
        star1?.SetActive(Stars >= 1);
        star2?.SetActive(Stars >= 2);
        star3?.SetActive(Stars >= 3);
    }

    /// <summary>Loads the lesson with the instructor at the wheel (WATCH); a locked lesson cannot be watched either.</summary>
    public void Watch()
    {
        if (!Interactable) return;
        InstructorRequest.Make(Engine, Level, Route);
        LoadLevel();
    }

    /// <summary>Stores the city and route as the lesson to play and loads the city behind a screen transition.</summary>
    public void LoadLevel()
    {
        GameConfig.FreePlay = false;
        GameConfig.Multiplayer = false;
        GameConfig.CurrentLevel = Level;
        GameConfig.CurrentRoute = Route;
        string level = Level;
        var lighter = ScreenLighter.Instance;
        if (lighter.IsAlive()) lighter!.Show(() => LevelLoader.LoadLevel(level), sound: true);
        else LevelLoader.LoadLevel(level);
    }
}
