namespace Lanecraft.Protocol;

/// <summary>Sizes fixed by the wire format itself; the services' adjustable limits are in their options.</summary>
public static class WireLimits
{
    public const int MaxValueDepth = 4;
    public const int MaxElementsPerValue = 1024;
    public const int MaxStringBytes = 4096;
    public const int MaxKeyBytes = 64;
    public const int MaxByteArrayLength = 16 * 1024;

    /// <summary>One reliable message at most, in either direction; larger ones are refused before they are read.</summary>
    public const int MaxMessageBytes = 64 * 1024;

    /// <summary>
    /// Transport fragments of the largest message: each carries the smallest packet (1,024 bytes) less its
    /// 10-byte fragment header. A peer announcing more is refused before anything is put together.
    /// </summary>
    public const int MaxFragmentsPerMessage = (MaxMessageBytes + FragmentPayloadBytes - 1) / FragmentPayloadBytes;

    private const int FragmentPayloadBytes = 1024 - 10;

    /// <summary>One tick of streams from one player: must fit an unfragmented unreliable packet.</summary>
    public const int MaxStreamPacketBytes = 1000;

    public const int MaxNameLength = 32;
    public const int MaxRoomNameLength = 64;
    public const int MaxUserIdLength = 64;
    public const int MaxVersionLength = 64;
    public const int MaxTemplateNameLength = 128;
    public const int MaxMethodNameLength = 64;
    public const int MaxChannelNameLength = 64;
    public const int MaxChatMessageLength = 500;

    /// <summary>Views per player: player n owns view numbers n × 1000 + 1 to n × 1000 + 999; below 1000 are the room's own.</summary>
    public const int ViewsPerPlayer = 1000;
}
