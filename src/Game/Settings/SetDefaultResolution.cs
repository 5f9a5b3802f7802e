using Lanecraft.Engine;

namespace Lanecraft.Game.Settings;

/// <summary>Draws at the display's own resolution while its screen is up (on the desktop: the full render scale).</summary>
public sealed class SetDefaultResolution : Component
{
    protected override void OnCreate()
    {
        var screen = Engine.Screen;
        screen.SetResolution(screen.NativeWidth, screen.NativeHeight, fullScreen: true);
    }
}
