using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Game.Multiplayer;

/// <summary>One row of the lobby's room list: the room's name, its players out of its maximum, and a join button.</summary>
public sealed class RoomView : Component
{
    /// <summary>The room's name, also the key to join it; its label draws no markup, so it shows the name exactly.</summary>
    public new Label? Name { get; set; }

    public Label? PlayersCount { get; set; }

    public Button? JoinButton { get; set; }

    /// <summary>Raised with the room's name when the join button is pressed.</summary>
    public event Action<string>? OnJoinRoomClick;

    protected override void OnCreate() => JoinButton?.OnClick.AddListener(JoinClick);

    public void JoinClick()
    {
        if (JoinButton is not null) JoinButton.Interactable = false;
        OnJoinRoomClick?.Invoke(Name?.Text ?? "");
    }
}
