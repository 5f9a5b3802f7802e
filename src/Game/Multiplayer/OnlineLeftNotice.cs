using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Game.Multiplayer;

/// <summary>On the main menu, says why the last online city ended when the player did not choose to leave; OK closes it.</summary>
public sealed class OnlineLeftNotice : Component
{
    public Label? Text { get; set; }

    public Button? CloseButton { get; set; }

    protected override void OnCreate()
    {
        CloseButton?.OnClick.AddListener(() => GameObject.SetActive(false));
        string reason = OnlineConnection.Instance?.LeftCityReason ?? "";
        if (reason.Length == 0)
        {
            GameObject.SetActive(false);
            return;
        }
        OnlineConnection.Instance!.LeftCityReason = "";
        if (Text is not null) Text.Text = "You left the online city: " + PlayerText.OneLine(reason) + ".";
    }
}
