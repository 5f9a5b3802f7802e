using Lanecraft.Engine;
using Lanecraft.Game.Vehicle;

namespace Lanecraft.Content.Controls;

/// <summary>The driving controls' part of the gameplay scene: the driving screen and the one skidmark mesh of the level.</summary>
public static class DrivingControlsContent
{
    /// <summary>Registered (any value) when the player chose the on-screen controls on the desktop (--touch-controls).</summary>
    public const string TouchControlsResource = "Settings/TouchControls";

    public static bool TouchControlsChosen(GameEngine engine) => engine.Resources.Exists(TouchControlsResource);

    public static DrivingScreen.Parts Build(GameEngine engine)
    {
        var parts = DrivingScreen.Build(engine);
        var marks = new GameObject(engine, "Skidmarks").AddComponent<Skidmarks>();
        marks.skidmarksMaterial = new Material("Transparent", new Color(0.04f, 0.04f, 0.045f, 0.7f)) { Name = "Skidmarks" };
        return parts;
    }
}
