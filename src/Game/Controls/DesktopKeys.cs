/*
 * Polls the full-screen and screenshot keys each frame and hands the menu-press binding to the
 * UI's navigation. Bindings are cached by ReadBindings, which runs on enable and after each
 * change.
 */
using Lanecraft.Engine;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Controls;

/// <summary>The keys that work on every screen of the desktop game: full screen (stored) and a screenshot to the pictures folder.</summary>
public sealed class DesktopKeys : Component
{
    private readonly Action m_onBindingsChanged;
    private Binding m_fullScreen, m_screenshot;

    public DesktopKeys() => m_onBindingsChanged = ReadBindings;

    protected override void OnEnable()
    {
        KeyBindings.OnBindingsChanged += m_onBindingsChanged;
        ReadBindings();
    }

    protected override void OnDisable() => KeyBindings.OnBindingsChanged -= m_onBindingsChanged;

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        // Flips what the screen shows now, not the stored value, so a press has a visible effect
        // even if the two differ.
        if (m_fullScreen.Down(input)) GameConfig.FullScreen = !Engine.Screen.FullScreen;
        if (m_screenshot.Down(input)) Engine.Screen.RequestScreenshot();
    }

    private void ReadBindings()
    {
        m_fullScreen = KeyBindings.Get(KeyBindings.FullScreen);
        m_screenshot = KeyBindings.Get(KeyBindings.Screenshot);
        var press = KeyBindings.Get(KeyBindings.MenuPress);
        var navigation = Engine.UI.Navigation;
        navigation.SubmitKey = press.Key;
        navigation.SubmitAltKey = press.AltKey;
        // A binding without a pad button leaves the navigation's current one in place.
        if (press.Pad is { } button) navigation.SubmitButton = button;
    }
}
