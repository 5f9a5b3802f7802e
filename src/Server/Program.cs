using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;

namespace Lanecraft.Server;

/// <summary>`lanecraft-server --port P --chat-port C --max-users N`: runs both services until Ctrl-C or SIGTERM.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = new ServerOptions { Log = line => Console.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {line}") };
        try
        {
            if (!Parse(args, options)) return 0;
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"lanecraft-server: {e.Message}");
            return 2;
        }

        using var stop = new ManualResetEventSlim();
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            stop.Set();
        });
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        ServerHost host;
        try
        {
            host = ServerHost.Start(options);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"lanecraft-server: {e.Message}");
            return 1;
        }
        using (host)
        {
            stop.Wait();
            options.Log("shutting down");
        }
        return 0;
    }

    private static bool Parse(string[] args, ServerOptions options)
    {
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            if (arg is "--help" or "-h")
            {
                Console.WriteLine("""
                    lanecraft-server: the room service and the chat service of Lanecraft.

                      --port P            room service UDP port (default 5055; 0 picks a free one)
                      --chat-port C       chat service UDP port (default 5056)
                      --max-users N       concurrent users of the room service (default 500)
                      --max-rooms N       rooms at once (default 200)
                      --game-version V    the game version clients must connect with (default "Vobb.Tellavinorsky.1.0")
                      --bind ADDRESS      address to listen on (default 127.0.0.1)
                    """);
                return false;
            }
            if (i + 1 >= args.Length) throw new FormatException($"{arg} needs a value.");
            string value = args[++i];
            switch (arg)
            {
                case "--port": options.RoomPort = Number(arg, value, 0, 65535); break;
                case "--chat-port": options.ChatPort = Number(arg, value, 0, 65535); break;
                case "--max-users": options.MaxUsers = Number(arg, value, 1, 1_000_000); break;
                case "--max-rooms": options.MaxRooms = Number(arg, value, 1, 1_000_000); break;
                case "--game-version": options.GameVersion = value; break;
                case "--bind":
                    options.BindAddress = IPAddress.TryParse(value, out var address) ? address : throw new FormatException($"--bind needs an IP address, not \"{value}\".");
                    break;
                default: throw new FormatException($"unknown option {arg}; see --help.");
            }
        }
        if (options.RoomPort != 0 && options.RoomPort == options.ChatPort) throw new FormatException("--port and --chat-port must differ.");
        return true;
    }

    private static int Number(string option, string text, int min, int max) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max
            ? v
            : throw new FormatException($"{option} needs a whole number from {min} to {max}, not \"{text}\".");
}
