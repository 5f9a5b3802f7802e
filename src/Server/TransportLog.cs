using System.Globalization;
using Lanecraft.Protocol;
using LiteNetLib;

namespace Lanecraft.Server;

/// <summary>
/// The transport writes its complaints (one per bad datagram, from any address) through one logger for the
/// whole process. Here they go into the logs of the services running in this process, folded there like every
/// other kind of line, instead of onto the console line by line.
/// </summary>
internal static class TransportLog
{
    public const string Kind = "transport";

    // Class-wide because the transport's logger is: every running service of the process listens here.
    private static readonly List<LogFold> s_sinks = new();

    public static void Attach(LogFold sink)
    {
        lock (s_sinks)
        {
            s_sinks.Add(sink);
            NetDebug.Logger = Router.Instance;
        }
    }

    public static void Detach(LogFold sink)
    {
        lock (s_sinks) s_sinks.Remove(sink);
    }

    private sealed class Router : INetLogger
    {
        public static readonly Router Instance = new();

        public void WriteNet(NetLogLevel level, string str, params object[] args)
        {
            lock (s_sinks)
            {
                // Counting comes first: a flood of junk costs a lookup per datagram, not a formatted line.
                foreach (var sink in s_sinks)
                {
                    if (sink.Admit(Kind)) sink.WriteAlways($"[{Kind}] {level}: {(args.Length == 0 ? str : string.Format(CultureInfo.InvariantCulture, str, args))}");
                }
            }
        }
    }
}
