using System.Globalization;

namespace Lanecraft.Game.Multiplayer;

/// <summary>
/// Where a room service runs, as a player types it: "host" or "host:port". The chat service listens on the next
/// port. Names and IPv4 addresses are understood.
/// </summary>
public readonly record struct ServerAddress(string Host, int Port)
{
    public const int DefaultPort = 5055;

    public int ChatPort => Port + 1;

    public override string ToString() => Host + ":" + Port.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a typed address; false with the reason when it is not one.</summary>
    public static bool TryParse(string? text, out ServerAddress address, out string error)
    {
        address = default;
        text = text?.Trim() ?? "";
        if (text.Length == 0)
        {
            error = "type a server address, like 192.168.1.20:5055";
            return false;
        }
        string host = text;
        int port = DefaultPort;
        int colon = text.LastIndexOf(':');
        if (colon >= 0)
        {
            if (text.IndexOf(':') != colon || text.StartsWith('['))
            {
                error = "IPv6 addresses are not supported: use an IPv4 address or a name";
                return false;
            }
            host = text[..colon];
            if (!int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65534)
            {
                error = $"\"{text[(colon + 1)..]}\" is not a port from 1 to 65534";
                return false;
            }
        }
        foreach (char c in host)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-'))
            {
                error = $"\"{host}\" is not a host name or an IPv4 address";
                return false;
            }
        }
        if (host.Length is 0 or > 253)
        {
            error = "the address has no host";
            return false;
        }
        address = new ServerAddress(host, port);
        error = "";
        return true;
    }
}
