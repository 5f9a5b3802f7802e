namespace Lanecraft.Game.Multiplayer;

/// <summary>
/// The room and chat services running inside the game's own process, for play on this computer or on the home
/// network. Disposing stops both. The game does not know the server: the application registers a
/// <see cref="LocalOnlineServiceStarter"/> under <see cref="OnlineConnection.LocalServiceResource"/>.
/// </summary>
public interface ILocalOnlineService : IDisposable
{
    int RoomPort { get; }

    int ChatPort { get; }

    /// <summary>True when it listens on every interface, so other machines of the network can join.</summary>
    bool ForNetwork { get; }

    /// <summary>The addresses others type to join ("192.168.1.20:5055"); empty when it listens on loopback only.</summary>
    IReadOnlyList<string> NetworkAddresses { get; }
}

/// <summary>Starts the services in this process (on every interface when <paramref name="forNetwork"/>); throws when they cannot listen.</summary>
public delegate ILocalOnlineService LocalOnlineServiceStarter(bool forNetwork);
