/*
 * Polls the network client each frame and turns its state into one line of text. OnUpdate takes a
 * snapshot, compares it with the last one shown, and calls StatusLine only when they differ.
 */
using System.Globalization;
using Lanecraft.Platform.Networking;

namespace Lanecraft.Game.Multiplayer;

/// <summary>The lobby's status line, written again only when what it says changes.</summary>
public sealed partial class MultiplayerLobbyMenuBehaviour
{
    /// <summary>
    /// Null until the first write, so the first snapshot always differs and gets shown.
    /// </summary>
    private (bool Connected, bool Connecting, ClientState State, int Players, int InRooms, bool Failed)? m_shownStatus;

    /// <summary>The status line for a state of the connection.</summary>
    public static string StatusLine(bool connected, bool connecting, ClientState state, int players, int playersInRooms, bool connectFailed)
    {
        if (connected)
        {
            var c = CultureInfo.InvariantCulture;
            // With 12 players, 5 of them in rooms, this reads "ONLINE: 12 IN LOBBY: 7".
            return "CONNECTED. ONLINE: " + players.ToString(c) + " IN LOBBY: " + (players - playersInRooms).ToString(c) + " v" + ApplicationVersion;
        }
        // Tested before connecting, so a failure hides "Connecting..." until m_connectFailed is
        // cleared.
        if (connectFailed) return "Connection failed!";
        return connecting ? "Connecting..." : "Not connected. State: " + state;
    }

    protected override void OnUpdate()
    {
        if (m_client is not { } client || ConnectionStatus is null) return;
        var now = (client.IsConnected, client.IsConnecting, client.State, client.CountOfPlayers, client.CountOfPlayersInRooms, m_connectFailed);
        if (m_shownStatus == now) return;
        m_shownStatus = now;
        ConnectionStatus.Text = StatusLine(now.IsConnected, now.IsConnecting, now.State, now.CountOfPlayers, now.CountOfPlayersInRooms, now.m_connectFailed);
    }
}
