using Lanecraft.Game.Ui;

namespace Lanecraft.Game.Settings;

/// <summary>The settings menu of the main menu's stack.</summary>
public sealed class ConfigMenuBehaviour : MenuBehaviour;
