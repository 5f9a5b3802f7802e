using System.Net;
using LiteNetLib;

namespace Lanecraft.Server;

/// <summary>One accepted connection to a service: its peer, who it says it is, and how it behaves.</summary>
public abstract class ServiceUser(NetPeer peer, string userId)
{
    public NetPeer Peer { get; } = peer;

    public string UserId { get; } = userId;

    public IPAddress? Address { get; internal set; }

    /// <summary>Service time of the accept, and of the last well-formed message (negative: none yet).</summary>
    public double AcceptedAt { get; internal set; }

    public double LastHeard { get; internal set; } = -1;

    /// <summary>Malformed packets received so far; at the service's limit the peer is dropped.</summary>
    public int Malformed { get; set; }

    /// <summary>Asked to leave for being silent; waiting for the transport to close it.</summary>
    internal bool Dropping { get; set; }
}
