using Lanecraft.Engine;

namespace Lanecraft.Game.Ui;

/// <summary>A panel over the menus that Escape closes, as its cancel button does, before Escape means anything else.</summary>
public sealed class ClosedByEscape : Component
{
    public void Close() => GameObject.SetActive(false);
}
