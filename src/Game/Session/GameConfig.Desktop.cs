using Lanecraft.Engine;

namespace Lanecraft.Game.Session;

/// <summary>The desktop's own settings: window or full screen, the render scale, the frame-rate levels and whether the keyboard drives.</summary>
public sealed partial class GameConfig
{
    public const string UseKeyboardKey = "settings_use_keyboard";

    /// <summary>The keyboard started or stopped driving the car (the on-screen pedals and wheel show or hide).</summary>
    public static event Action<bool>? OnUseKeyboardChanged;

    /// <summary>Full screen was switched on or off (the settings page follows F11).</summary>
    public static event Action<bool>? OnFullScreenChanged;

    /// <summary>Full screen (borderless, on the window's display) rather than a window; a write switches at once.</summary>
    public static bool FullScreen
    {
        get => Plain.GetInt("settings_full_screen", 0) != 0;
        set
        {
            Plain.SetInt("settings_full_screen", value ? 1 : 0);
            if (GameEngine.Current is { } engine) engine.Screen.FullScreen = value;
            OnFullScreenChanged?.Invoke(value);
        }
    }

    /// <summary>The share of the resolution level at which the 3D view is drawn, in percent (25 to 100).</summary>
    public static int RenderScale
    {
        get => Math.Clamp(Plain.GetInt("settings_render_scale", 100), MinRenderScale, 100);
        set => Plain.SetInt("settings_render_scale", Math.Clamp(value, MinRenderScale, 100));
    }

    public const int MinRenderScale = 25;

    /// <summary>The frame-rate target of a frame-rate level: 0 = 30, 1 = 60, 2 = 120, 3 = as fast as it goes (0); others 60.</summary>
    public static int FrameRate(int level) => level switch { 0 => 30, 1 => 60, 2 => 120, 3 => 0, _ => 60 };

    /// <summary>Stores whether the keyboard drives and tells the driving screen (the scene object's value follows).</summary>
    public static void SetUseKeyboard(bool value)
    {
        Plain.SetInt(UseKeyboardKey, value ? 1 : 0);
        if (Instance is { } config) config.UseKeyboard = value;
        OnUseKeyboardChanged?.Invoke(value);
    }

    /// <summary>The stored choice, whatever this run's scene object says (a run with --touch-controls drives on screen without storing it).</summary>
    public static bool StoredUseKeyboard => Plain.GetInt(UseKeyboardKey, 1) != 0;
}
