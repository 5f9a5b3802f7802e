using System.Globalization;
using Lanecraft.Server;

namespace Lanecraft.Bench.Net;

/// <summary>
/// The measured server, run as a child process so its CPU time and memory are its own: prints "PORT room chat",
/// then answers "stats" with "STATS rss-bytes managed-bytes users rooms" (after a full collection) until "quit".
/// "rooms" is the room service sized for the relay and the soak (their hundreds of players share one address);
/// "abuse" is the service with its shipped limits, writing its log to the file named after the kind.
/// </summary>
public static class ServeCommand
{
    public const string GameVersion = "Vobb.Tellavinorsky.bench";

    public static int Run(string kind, string? logFile)
    {
        IDisposable server;
        Func<int> users, rooms;
        int port, chatPort = 0;
        StreamWriter? log = logFile is null ? null : new StreamWriter(logFile) { AutoFlush = true };
        if (kind == "echo")
        {
            var echo = new EchoRelay();
            (server, port, users, rooms) = (echo, echo.Port, () => echo.UserCount, () => 0);
        }
        else
        {
            var options = new ServerOptions { RoomPort = 0, ChatPort = 0, GameVersion = GameVersion };
            if (kind == "abuse")
            {
                options.Log = line =>
                {
                    lock (log!) log.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {line}");
                };
            }
            else
            {
                options.MaxUsers = 2000;
                options.MaxRooms = 1000;
                options.MaxConnectionsPerAddress = 2000;
                options.ConnectBurstPerAddress = 100_000;
            }
            var host = ServerHost.Start(options);
            (server, port, chatPort, users, rooms) = (host, host.Rooms.Port, host.Chat.Port, () => host.Rooms.UserCount, () => host.Rooms.RoomCount);
        }
        using (log)
        using (server)
        {
            Console.WriteLine($"PORT {port} {chatPort}");
            string? line;
            while ((line = Console.ReadLine()) is not null && line != "quit")
            {
                if (line != "stats") continue;
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"STATS {ProcessMemory.Of("self").Resident} {GC.GetTotalMemory(false)} {users()} {rooms()}"));
            }
        }
        return 0;
    }
}
