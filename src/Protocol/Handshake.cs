namespace Lanecraft.Protocol;

/// <summary>The connection request to the room service: which service, the game version, who is connecting.</summary>
public sealed record RoomHello(string GameVersion, string UserId, string Nickname)
{
    /// <summary>Names the service and the wire format; a request to the wrong port or an older format is refused.</summary>
    public const string Magic = "lanecraft-rooms/2";

    public void Write(PacketWriter w)
    {
        w.WriteString(Magic);
        w.WriteString(GameVersion);
        w.WriteString(UserId);
        w.WriteString(Nickname);
    }

    /// <summary>Null when the request is not a well-formed room hello.</summary>
    public static RoomHello? TryRead(ReadOnlySpan<byte> data)
    {
        var r = new PacketReader(data);
        string magic = r.ReadString(64);
        string version = r.ReadString(WireLimits.MaxVersionLength * 4);
        string user = r.ReadString(WireLimits.MaxUserIdLength * 4);
        string nick = r.ReadString(WireLimits.MaxNameLength * 4);
        return r.CompletedExactly && magic == Magic ? new RoomHello(version, user, nick) : null;
    }
}

/// <summary>The connection request to the chat service: application id and version, and the authentication values.</summary>
public sealed record ChatHello(string AppId, string AppVersion, string UserId, IReadOnlyDictionary<string, string> Parameters)
{
    public const string Magic = "lanecraft-chat/1";

    public const int MaxParameters = 16;

    public void Write(PacketWriter w)
    {
        w.WriteString(Magic);
        w.WriteString(AppId);
        w.WriteString(AppVersion);
        w.WriteString(UserId);
        w.WriteByte(checked((byte)Parameters.Count));
        foreach (var (key, value) in Parameters)
        {
            w.WriteString(key);
            w.WriteString(value);
        }
    }

    public static ChatHello? TryRead(ReadOnlySpan<byte> data)
    {
        var r = new PacketReader(data);
        string magic = r.ReadString(64);
        string app = r.ReadString(WireLimits.MaxVersionLength * 4);
        string version = r.ReadString(WireLimits.MaxVersionLength * 4);
        string user = r.ReadString(WireLimits.MaxUserIdLength * 4);
        int count = r.ReadByte();
        if (count > MaxParameters) r.Fail();
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < count && !r.Failed; i++)
        {
            string key = r.ReadString(WireLimits.MaxKeyBytes);
            parameters[key] = r.ReadString(WireLimits.MaxNameLength * 4);
        }
        return r.CompletedExactly && magic == Magic ? new ChatHello(app, version, user, parameters) : null;
    }
}

/// <summary>Why a connection was refused or closed: carried in the refusal's or disconnection's extra data.</summary>
public sealed record Refusal(RefusalCode Code, string Text)
{
    public byte[] ToBytes()
    {
        var w = new PacketWriter(64);
        w.WriteByte((byte)Code);
        w.WriteString(Text);
        return w.ToArray();
    }

    public static Refusal? TryRead(ReadOnlySpan<byte> data)
    {
        var r = new PacketReader(data);
        var code = (RefusalCode)r.ReadByte();
        string text = r.ReadString(1024);
        return r.Failed ? null : new Refusal(code, text);
    }
}
