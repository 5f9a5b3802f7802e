using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;

namespace Lanecraft.Game.Multiplayer;

/// <summary>
/// Where the lobby plays, chosen on the lobby itself: a server whose address the player types, this computer
/// alone, or this computer hosting for the home network (the lobby then shows the address others type).
/// </summary>
public sealed class LobbyServerPanel : Component
{
    public MultiplayerLobbyMenuBehaviour? Lobby { get; set; }

    public TextInput? AddressInput { get; set; }

    public Button? UseServerButton { get; set; }

    public Button? ThisComputerButton { get; set; }

    public Button? HostForNetworkButton { get; set; }

    /// <summary>Says why a typed address is not one.</summary>
    public Label? Problem { get; set; }

    protected override void OnCreate()
    {
        UseServerButton?.OnClick.AddListener(UseTypedServer);
        ThisComputerButton?.OnClick.AddListener(PlayOnThisComputer);
        HostForNetworkButton?.OnClick.AddListener(HostForNetwork);
        AddressInput?.OnEndEdit.AddListener(_ =>
        {
            if (Engine.Input.GetKeyDown(Key.Enter)) UseTypedServer();
        });
    }

    /// <summary>Shows the stored choice afresh (the lobby calls it when it opens).</summary>
    public void ShowStored()
    {
        if (Problem is not null) Problem.Text = "";
        if (AddressInput is not null) AddressInput.Text = OnlineConnection.Instance?.Server?.ToString() ?? "";
    }

    public void UseTypedServer()
    {
        var connection = OnlineConnection.Instance;
        if (connection is null || AddressInput is null) return;
        if (!connection.UseServer(AddressInput.Text, out string error))
        {
            if (Problem is not null) Problem.Text = error;
            return;
        }
        Changed();
    }

    public void PlayOnThisComputer() => OnThisComputer(forNetwork: false);

    public void HostForNetwork() => OnThisComputer(forNetwork: true);

    private void OnThisComputer(bool forNetwork)
    {
        if (OnlineConnection.Instance is not { } connection) return;
        connection.UseThisComputer(forNetwork);
        if (AddressInput is not null) AddressInput.Text = "";
        Changed();
    }

    private void Changed()
    {
        if (Problem is not null) Problem.Text = "";
        Lobby?.ServerChanged();
    }
}
