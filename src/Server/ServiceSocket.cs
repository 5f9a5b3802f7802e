using System.Net;
using LiteNetLib;

namespace Lanecraft.Server;

/// <summary>The UDP endpoint both services listen on, set up the same way for each.</summary>
internal static class ServiceSocket
{
    /// <summary>Starts listening on the port (0 picks a free one) with events raised on the transport's threads.</summary>
    public static NetManager Open(EventBasedNetListener listener, ServerOptions options, int port, string service)
    {
        var net = new NetManager(listener)
        {
            AutoRecycle = true,
            UnsyncedEvents = true,
            DisconnectTimeout = options.DisconnectTimeoutMs,
            IPv6Enabled = false,
        };
        if (!net.Start(options.BindAddress, IPAddress.IPv6Loopback, port))
            throw new InvalidOperationException($"The {service} cannot listen on port {port}.");
        return net;
    }
}
