using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Game.Multiplayer;

/// <summary>One line of the lobby chat: "sender: text", drawn without markup.</summary>
public sealed class LobbyChatMessage : Component
{
    public Label? Text { get; set; }

    public void SetText(string text)
    {
        if (Text is not null) Text.Text = text;
    }
}
