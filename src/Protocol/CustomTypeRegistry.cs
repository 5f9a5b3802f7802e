using System.Numerics;

namespace Lanecraft.Protocol;

public delegate object CustomTypeReader(ref PacketReader reader);

/// <summary>One custom type: its code, its type on this side, and how its fixed payload is written and read.</summary>
public sealed record CustomType(byte Code, Type Type, Action<PacketWriter, object> Write, CustomTypeReader Read);

/// <summary>
/// The custom types and enumerations one side knows. Vectors and rotations map to System.Numerics; colour and
/// player start as <see cref="WireColor"/> and <see cref="WirePlayer"/> and are replaced by the client's own types.
/// </summary>
public sealed class CustomTypeRegistry
{
    private readonly Dictionary<byte, CustomType> m_byCode = new();
    private readonly Dictionary<Type, CustomType> m_byType = new();
    private readonly Dictionary<string, Type> m_enums = new(StringComparer.Ordinal);

    public CustomTypeRegistry()
    {
        Register(ValueTag.Vector2, typeof(Vector2), static (w, o) =>
        {
            var v = (Vector2)o;
            w.WriteFloat(v.X);
            w.WriteFloat(v.Y);
        }, static (ref PacketReader r) => new Vector2(r.ReadFloat(), r.ReadFloat()));
        Register(ValueTag.Vector3, typeof(Vector3), static (w, o) =>
        {
            var v = (Vector3)o;
            w.WriteFloat(v.X);
            w.WriteFloat(v.Y);
            w.WriteFloat(v.Z);
        }, static (ref PacketReader r) => new Vector3(r.ReadFloat(), r.ReadFloat(), r.ReadFloat()));
        Register(ValueTag.Rotation, typeof(Quaternion), static (w, o) =>
        {
            var q = (Quaternion)o;
            w.WriteFloat(q.W);
            w.WriteFloat(q.X);
            w.WriteFloat(q.Y);
            w.WriteFloat(q.Z);
        }, static (ref PacketReader r) =>
        {
            float qw = r.ReadFloat(), qx = r.ReadFloat(), qy = r.ReadFloat(), qz = r.ReadFloat();
            return new Quaternion(qx, qy, qz, qw);
        });
        Register(ValueTag.Colour, typeof(WireColor), static (w, o) =>
        {
            var c = (WireColor)o;
            w.WriteFloat(c.R);
            w.WriteFloat(c.G);
            w.WriteFloat(c.B);
            w.WriteFloat(c.A);
        }, static (ref PacketReader r) => new WireColor(r.ReadFloat(), r.ReadFloat(), r.ReadFloat(), r.ReadFloat()));
        Register(ValueTag.Player, typeof(WirePlayer), static (w, o) => w.WriteInt(((WirePlayer)o).ActorNumber),
            static (ref PacketReader r) => new WirePlayer(r.ReadInt()));
    }

    /// <summary>Registers (or replaces) the type behind one of the fixed custom codes.</summary>
    public void Register(byte code, Type type, Action<PacketWriter, object> write, CustomTypeReader read)
    {
        if (ValueTag.CustomPayloadSize(code) < 0) throw new ArgumentException($"'{(char)code}' is not a custom type code.", nameof(code));
        if (m_byCode.TryGetValue(code, out var old)) m_byType.Remove(old.Type);
        var entry = new CustomType(code, type, write, read);
        m_byCode[code] = entry;
        m_byType[type] = entry;
    }

    /// <summary>Lets values of this enumeration arrive as the enumeration itself (matched by type name).</summary>
    public void RegisterEnum(Type enumType)
    {
        if (!enumType.IsEnum) throw new ArgumentException($"{enumType} is not an enumeration.", nameof(enumType));
        m_enums[enumType.Name] = enumType;
    }

    public bool TryGet(byte code, out CustomType type) => m_byCode.TryGetValue(code, out type!);

    public bool TryGet(Type clrType, out CustomType type) => m_byType.TryGetValue(clrType, out type!);

    public bool TryGetEnum(string name, out Type type) => m_enums.TryGetValue(name, out type!);
}
