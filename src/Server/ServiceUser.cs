using LiteNetLib;

namespace Lanecraft.Server;

/// <summary>One accepted connection to a service: its peer, who it says it is, and how badly it behaves.</summary>
public abstract class ServiceUser(NetPeer peer, string userId)
{
    public NetPeer Peer { get; } = peer;

    public string UserId { get; } = userId;

    /// <summary>Malformed packets received so far; at the service's limit the peer is dropped.</summary>
    public int Malformed { get; set; }
}
