using Lanecraft.Game.Session;

namespace Lanecraft.Game.Settings;

/// <summary>Window (0) or full screen (1), switched at once; F11 pressed on the page moves the choice too.</summary>
public sealed class ConfigWindowModeSettings : ConfigOptionGroup
{
    private readonly Action<bool> m_onFullScreenChanged;

    public ConfigWindowModeSettings() => m_onFullScreenChanged = _ => ShowStored();

    protected override int Stored => GameConfig.FullScreen ? 1 : 0;

    protected override void Write(int value) => GameConfig.FullScreen = value == 1;

    protected override void OnEnable()
    {
        base.OnEnable();
        GameConfig.OnFullScreenChanged += m_onFullScreenChanged;
    }

    protected override void OnDisable() => GameConfig.OnFullScreenChanged -= m_onFullScreenChanged;
}
