using Lanecraft.Protocol;
using Lanecraft.Server.Chat;
using Lanecraft.Server.Rooms;

namespace Lanecraft.Server;

/// <summary>
/// Both services of one process: the room service and the chat service on two UDP ports, sharing one clock.
/// The game starts one inside its own process with <see cref="StartLocal"/> for online play on one machine.
/// </summary>
public sealed class ServerHost : IDisposable
{
    private readonly LogFold m_log;

    private ServerHost(ServerOptions options)
    {
        Options = options;
        var clock = new ServiceClock(options.ClockStartSeconds);
        var write = options.Log;
        m_log = new LogFold(line => write?.Invoke(line), options.LogLinesPerKind, options.LogFoldPeriod);
        TransportLog.Attach(m_log);
        try
        {
            Rooms = new RoomService(options, clock, m_log);
            try
            {
                Chat = new ChatServer(options, clock, m_log);
            }
            catch
            {
                Rooms.Dispose();
                throw;
            }
        }
        catch
        {
            TransportLog.Detach(m_log);
            throw;
        }
    }

    public ServerOptions Options { get; }

    public RoomService Rooms { get; }

    public ChatServer Chat { get; }

    public static ServerHost Start(ServerOptions options) => new(options);

    /// <summary>Both services on loopback, each on a free port, serving clients of <paramref name="gameVersion"/>.</summary>
    public static ServerHost StartLocal(string gameVersion, Action<string>? log = null) => new(new ServerOptions
    {
        RoomPort = 0,
        ChatPort = 0,
        GameVersion = gameVersion,
        Log = log,
    });

    public void Dispose()
    {
        Chat.Dispose();
        Rooms.Dispose();
        TransportLog.Detach(m_log);
        m_log.Flush(closing: true);
    }
}
