namespace Lanecraft.Protocol;

/// <summary>The one-byte tag in front of every value on the wire.</summary>
public static class ValueTag
{
    public const byte Null = (byte)'n';
    public const byte Bool = (byte)'o';
    public const byte Byte = (byte)'b';
    public const byte Int = (byte)'i';
    public const byte Long = (byte)'l';
    public const byte Float = (byte)'f';
    public const byte Double = (byte)'d';
    public const byte String = (byte)'s';
    public const byte Bytes = (byte)'x';
    public const byte Array = (byte)'a';
    public const byte Table = (byte)'h';
    public const byte Enum = (byte)'E';

    // The game's custom types: code and fixed payload size.
    public const byte Vector2 = (byte)'W';
    public const byte Vector3 = (byte)'V';
    public const byte Rotation = (byte)'Q';
    public const byte Colour = (byte)'C';
    public const byte Player = (byte)'P';

    /// <summary>The payload size of a custom type code, or -1 for a code that is not one.</summary>
    public static int CustomPayloadSize(byte code) => code switch
    {
        Vector2 => 8,
        Vector3 => 12,
        Rotation => 16,
        Colour => 16,
        Player => 4,
        _ => -1,
    };
}

/// <summary>A colour as it travels when the receiver has no colour type of its own registered.</summary>
public readonly record struct WireColor(float R, float G, float B, float A);

/// <summary>A player reference as it travels when the receiver has no player type registered: the player's number.</summary>
public readonly record struct WirePlayer(int ActorNumber);

/// <summary>An enumeration value whose type the receiver has not registered: its type name and number.</summary>
public readonly record struct WireEnum(string TypeName, long Value);
