/*
 * Parses the arguments into options, starts the host and blocks the main thread until Ctrl-C or
 * SIGTERM sets the one event both handlers share; leaving the using block then disposes the host.
 * The exit code is 0 after help or a normal stop, 2 for bad arguments and 1 when the host cannot
 * start.
 */
using System.Runtime.InteropServices;

namespace Lanecraft.Server;

/// <summary>`lanecraft-server --port P --chat-port C --max-users N ...`: runs both services until Ctrl-C or SIGTERM.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = new ServerOptions { Log = line => Console.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {line}") };
        try
        {
            if (!ServerCommandLine.Parse(args, options))
            {
                Console.Write(ServerCommandLine.Help());
                return 0;
            }
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"lanecraft-server: {e.Message}");
            return 2;
        }

        using var stop = new ManualResetEventSlim();
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            // Without this the runtime would end the process on the signal, before Main wakes and
            // disposes the host.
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
}
