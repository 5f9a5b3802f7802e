using System.Globalization;
using Lanecraft.Server;

namespace Lanecraft.Bench.Net;

/// <summary>
/// The measured server, run as a child process so its CPU time and memory are its own: prints "PORT n", then
/// answers "stats" with "STATS rss-bytes managed-bytes users rooms" (after a full collection) until "quit".
/// </summary>
public static class ServeCommand
{
    public const string GameVersion = "Vobb.Tellavinorsky.bench";

    public static int Run(string kind)
    {
        IDisposable server;
        Func<int> users, rooms;
        int port;
        if (kind == "echo")
        {
            var echo = new EchoRelay();
            (server, port, users, rooms) = (echo, echo.Port, () => echo.UserCount, () => 0);
        }
        else
        {
            var host = ServerHost.Start(new ServerOptions
            {
                RoomPort = 0,
                ChatPort = 0,
                GameVersion = GameVersion,
                MaxUsers = 2000,
                MaxRooms = 1000,
            });
            (server, port, users, rooms) = (host, host.Rooms.Port, () => host.Rooms.UserCount, () => host.Rooms.RoomCount);
        }
        using (server)
        {
            Console.WriteLine($"PORT {port}");
            string? line;
            while ((line = Console.ReadLine()) is not null && line != "quit")
            {
                if (line != "stats") continue;
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"STATS {ResidentBytes()} {GC.GetTotalMemory(false)} {users()} {rooms()}"));
            }
        }
        return 0;
    }

    private static long ResidentBytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        }
        return 0;
    }
}
