/*
 * Turns `--name value` pairs into settings on a ServerOptions, and prints the help from the same
 * table. Each row holds one function that shows a setting as text and one that parses,
 * range-checks and assigns it, so Parse and Help contain no code for single options. Parse writes
 * into the caller's object as it reads, while Help reads a new object to show defaults. The
 * converters at the end report bad input as a FormatException that names the option. Numbers are
 * read and printed in the invariant culture, so a decimal point means the same under every locale.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Lanecraft.Protocol;

namespace Lanecraft.Server;

/// <summary>The server's options on the command line: one table gives the parser and the help, defaults included.</summary>
public static class ServerCommandLine
{
    /// <summary>
    /// Set receives the options, the option's name and the text to parse; the name is passed along
    /// only so that a converter can put it in its error message.
    /// </summary>
    private sealed record Option(string Name, string Value, string Meaning, Func<ServerOptions, string> Show, Action<ServerOptions, string, string> Set);

    /// <summary>
    /// Row order is the order of the help. Parse takes the first row with a matching name, so names
    /// must stay unique. A row that gives Int no upper bound gets its default of 1,000,000. A
    /// minimum of 0 instead of 1 lets a setting be turned down to nothing, as with --chat-history.
    /// </summary>
    private static readonly Option[] s_options =
    [
        new("--port", "P", "room service UDP port (0 picks a free one)", o => Text(o.RoomPort), (o, n, v) => o.RoomPort = Int(n, v, 0, 65535)),
        new("--chat-port", "C", "chat service UDP port", o => Text(o.ChatPort), (o, n, v) => o.ChatPort = Int(n, v, 0, 65535)),
        new("--bind", "ADDRESS", "address to listen on", o => o.BindAddress.ToString(), (o, n, v) => o.BindAddress = Address(n, v)),
        new("--game-version", "V", "the game version clients must connect with", o => o.GameVersion, (o, _, v) => o.GameVersion = v),
        new("--max-users", "N", "concurrent users of the room service", o => Text(o.MaxUsers), (o, n, v) => o.MaxUsers = Int(n, v, 1)),
        new("--max-connections-per-address", "N", "connections one address may hold on each service", o => Text(o.MaxConnectionsPerAddress), (o, n, v) => o.MaxConnectionsPerAddress = Int(n, v, 1)),
        new("--connect-burst-per-address", "N", "connections one address may open on each service in a burst", o => Text(o.ConnectBurstPerAddress), (o, n, v) => o.ConnectBurstPerAddress = Int(n, v, 1)),
        new("--connects-per-minute-per-address", "R", "connections one address may open per minute after the burst", o => Text(o.ConnectsPerMinutePerAddress), (o, n, v) => o.ConnectsPerMinutePerAddress = Rate(n, v)),
        new("--handshake-timeout", "S", "seconds a new connection has to send its first message", o => Text(o.HandshakeTimeout), (o, n, v) => o.HandshakeTimeout = Seconds(n, v)),
        new("--idle-timeout", "S", "seconds a connection may send nothing the service needs", o => Text(o.IdleTimeout), (o, n, v) => o.IdleTimeout = Seconds(n, v)),
        new("--max-rooms", "N", "rooms at once", o => Text(o.MaxRooms), (o, n, v) => o.MaxRooms = Int(n, v, 1)),
        new("--max-rooms-per-user", "N", "open rooms one user may have created", o => Text(o.MaxRoomsPerUser), (o, n, v) => o.MaxRoomsPerUser = Int(n, v, 1)),
        new("--room-create-burst", "N", "rooms a user may create in a burst", o => Text(o.RoomCreateBurst), (o, n, v) => o.RoomCreateBurst = Int(n, v, 1)),
        new("--room-creates-per-minute", "R", "rooms a user may create per minute after the burst", o => Text(o.RoomCreatesPerMinute), (o, n, v) => o.RoomCreatesPerMinute = Rate(n, v)),
        new("--max-players-per-room", "N", "players one room may hold", o => Text(o.MaxPlayersPerRoom), (o, n, v) => o.MaxPlayersPerRoom = Int(n, v, 1, 255)),
        new("--max-properties-per-player", "N", "properties one player may set", o => Text(o.MaxPropertiesPerPlayer), (o, n, v) => o.MaxPropertiesPerPlayer = Int(n, v, 1)),
        new("--max-property-bytes-per-player", "B", "bytes of one player's properties", o => Text(o.MaxPropertyBytesPerPlayer), (o, n, v) => o.MaxPropertyBytesPerPlayer = Int(n, v, 1, 60 * 1024)),
        new("--max-objects-per-player", "N", "networked objects one player may own", o => Text(o.MaxObjectsPerPlayer), (o, n, v) => o.MaxObjectsPerPlayer = Int(n, v, 1, 999)),
        new("--max-call-bytes", "B", "bytes of one room call's arguments", o => Text(o.MaxCallBytes), (o, n, v) => o.MaxCallBytes = Int(n, v, 1, 60 * 1024)),
        new("--send-burst-bytes", "B", "bytes of reliable messages one player may send in a burst", o => Text(o.SendBurstBytes), (o, n, v) => o.SendBurstBytes = Int(n, v, WireLimits.MaxMessageBytes, 1 << 30)),
        new("--send-bytes-per-second", "B", "bytes of reliable messages one player may send per second after the burst", o => Text(o.SendBytesPerSecond), (o, n, v) => o.SendBytesPerSecond = Int(n, v, 1, 1 << 30)),
        new("--max-buffered-calls-per-room", "N", "room calls one room keeps for later joiners", o => Text(o.MaxBufferedCallsPerRoom), (o, n, v) => o.MaxBufferedCallsPerRoom = Int(n, v, 0)),
        new("--max-buffered-calls-per-player", "N", "kept room calls one player may have sent", o => Text(o.MaxBufferedCallsPerPlayer), (o, n, v) => o.MaxBufferedCallsPerPlayer = Int(n, v, 0)),
        new("--max-buffered-call-bytes-per-room", "B", "bytes of the room calls one room keeps", o => Text(o.MaxBufferedCallBytesPerRoom), (o, n, v) => o.MaxBufferedCallBytesPerRoom = Int(n, v, 0)),
        new("--lobby-refresh", "S", "seconds between room lists sent to one lobby user, at least", o => Text(o.LobbyRefreshInterval), (o, n, v) => o.LobbyRefreshInterval = Seconds(n, v)),
        new("--max-chat-users", "N", "concurrent users of the chat service", o => Text(o.MaxChatUsers), (o, n, v) => o.MaxChatUsers = Int(n, v, 1)),
        new("--max-channels", "N", "chat channels at once", o => Text(o.MaxChannels), (o, n, v) => o.MaxChannels = Int(n, v, 1)),
        new("--max-channels-per-user", "N", "existing channels one user may have opened", o => Text(o.MaxChannelsPerUser), (o, n, v) => o.MaxChannelsPerUser = Int(n, v, 1)),
        new("--channel-expiry", "S", "seconds an unsubscribed channel and its history are kept", o => Text(o.ChannelExpiry), (o, n, v) => o.ChannelExpiry = Seconds(n, v)),
        new("--max-subscriptions-per-user", "N", "channels one user may be subscribed to (also per request)", o => Text(o.MaxSubscriptionsPerUser), (o, n, v) => o.MaxSubscriptionsPerUser = Int(n, v, 1, 255)),
        new("--chat-history", "N", "messages a channel keeps", o => Text(o.ChatHistoryLength), (o, n, v) => o.ChatHistoryLength = Int(n, v, 0)),
        new("--max-history-bytes", "B", "bytes of past messages one subscription may bring", o => Text(o.MaxHistoryBytesPerSubscribe), (o, n, v) => o.MaxHistoryBytesPerSubscribe = Int(n, v, 0, 60 * 1024)),
        new("--chat-burst", "N", "chat messages a user may send in a burst", o => Text(o.ChatBurst), (o, n, v) => o.ChatBurst = Int(n, v, 1)),
        new("--chat-rate", "R", "chat messages per second a user may send after the burst", o => Text(o.ChatMessagesPerSecond), (o, n, v) => o.ChatMessagesPerSecond = Rate(n, v)),
        new("--log-lines-per-kind", "N", "log lines of one kind written in full per period; the rest are counted", o => Text(o.LogLinesPerKind), (o, n, v) => o.LogLinesPerKind = Int(n, v, 1)),
        new("--log-fold-period", "S", "seconds of that period", o => Text(o.LogFoldPeriod), (o, n, v) => o.LogFoldPeriod = Seconds(n, v)),
    ];

    /// <summary>Every option with its meaning and default, as `--help` prints it.</summary>
    public static string Help()
    {
        // A new object holds the property initialisers' values, so the help shows defaults even if
        // other arguments were already applied.
        var defaults = new ServerOptions();
        var text = new StringBuilder("lanecraft-server: the room service and the chat service of Lanecraft.\n\n");
        foreach (var o in s_options)
        {
            // The longest row, --max-buffered-call-bytes-per-room with its B, fills 38 columns
            // including the indent, so 40 leaves two spaces. PadRight doesn't cut: a longer name
            // would push its meaning out of line.
            string left = $"  {o.Name} {o.Value}";
            text.Append(left.PadRight(40)).Append(o.Meaning).Append(" (default ").Append(o.Show(defaults)).Append(")\n");
        }
        return text.ToString();
    }

    /// <summary>Applies the arguments to the options; false when help was asked for. Bad input throws <see cref="FormatException"/>.</summary>
    public static bool Parse(string[] args, ServerOptions options)
    {
        // Settings are assigned one by one, so those before a bad argument stay changed when the
        // exception leaves. An option given twice keeps its last value.
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Help is recognised only where an option name is expected, and ends the reading
            // there: `--help --bogus` returns false without complaint, but in `--bind --help` the
            // second word is taken as the address and refused.
            if (arg is "--help" or "-h") return false;
            // The match is exact and case-sensitive, and there is no `=` form: `--port=5055` is an
            // unknown option.
            var option = Array.Find(s_options, o => o.Name == arg) ?? throw new FormatException($"unknown option {arg}; see --help.");
            if (i + 1 >= args.Length) throw new FormatException($"{arg} needs a value.");
            // The extra step of i consumes the value, so the loop lands on the next option name.
            option.Set(options, arg, args[++i]);
        }
        // Checked after the loop so that the order of the two options doesn't matter and untouched
        // settings count too: with the default options, `--port 5056` alone is refused because the
        // chat port is already 5056. Two zeros pass, since each asks for its own free port.
        if (options.RoomPort != 0 && options.RoomPort == options.ChatPort) throw new FormatException("--port and --chat-port must differ.");
        return true;
    }

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Text(double v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Prints the unit that Seconds reads, so an idle timeout of ten minutes shows as 600.
    /// </summary>
    private static string Text(TimeSpan v) => v.TotalSeconds.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Both bounds are inclusive. A sign and surrounding spaces are accepted, but "1.5" and "1,000"
    /// are not. Text too large for an int fails in TryParse and gets the same message as a number
    /// out of range.
    /// </summary>
    private static int Int(string option, string text, int min, int max = 1_000_000) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max
            ? v
            : throw new FormatException($"{option} needs a whole number from {min} to {max}, not \"{text}\".");

    /// <summary>
    /// Accepts fractions and exponents, such as 0.5 or 1e3. The two comparisons also turn away NaN
    /// and infinity, which TryParse can return.
    /// </summary>
    private static double Rate(string option, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v > 0 && v <= 1_000_000
            ? v
            : throw new FormatException($"{option} needs a number above 0, not \"{text}\".");

    /// <summary>
    /// The range check runs before the conversion because TimeSpan.FromSeconds throws its own
    /// exceptions for NaN and for overflow. 0.5 becomes 500 ms; 86400 is one day.
    /// </summary>
    private static TimeSpan Seconds(string option, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v > 0 && v <= 86_400
            ? TimeSpan.FromSeconds(v)
            : throw new FormatException($"{option} needs a number of seconds above 0 and at most 86400, not \"{text}\".");

    /// <summary>
    /// Takes only a literal address; names aren't looked up, so "localhost" is refused.
    /// </summary>
    private static IPAddress Address(string option, string text) =>
        IPAddress.TryParse(text, out var address) ? address : throw new FormatException($"{option} needs an IP address, not \"{text}\".");
}
