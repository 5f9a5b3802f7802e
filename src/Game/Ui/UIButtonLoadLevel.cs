using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Ui;

/// <summary>A button that starts a level in the mode set on it: behind a screen transition with sound.</summary>
public sealed class UIButtonLoadLevel : Component
{
    private Button? m_button;

    /// <summary>The city scene to load.</summary>
    public string LevelName { get; set; } = "";

    public bool FreePlay { get; set; }

    public bool MP { get; set; }

    protected override void OnStart()
    {
        m_button = GetComponent<Button>();
        if (m_button is not null) m_button.OnClick.AddListener(OnClick);
    }

    protected override void OnDestroy()
    {
        if (m_button is not null) m_button.OnClick.RemoveListener(OnClick);
    }

    public void OnClick()
    {
        GameConfig.FreePlay = FreePlay;
        GameConfig.Multiplayer = MP;
        string level = LevelName;
        var lighter = ScreenLighter.Instance;
        if (lighter.IsAlive()) lighter!.Show(() => LevelLoader.LoadLevel(level), sound: true);
        else LevelLoader.LoadLevel(level);
    }
}
