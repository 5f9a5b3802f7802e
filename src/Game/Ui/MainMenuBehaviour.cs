namespace Lanecraft.Game.Ui;

/// <summary>The root menu: career, free ride, garage, online and settings.</summary>
public sealed class MainMenuBehaviour : MenuBehaviour
{
}
