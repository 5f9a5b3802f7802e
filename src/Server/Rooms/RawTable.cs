using System.Text;
using Lanecraft.Protocol;

namespace Lanecraft.Server.Rooms;

/// <summary>Property tables handled as keys and encoded values: checked, merged and sent on without decoding the game's types.</summary>
internal static class RawTable
{
    /// <summary>
    /// Splits an encoded table into its entries; false when it is not a table the game's client can read as a
    /// whole (the same depth and element budget), or when it names a key twice.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> encoded, List<KeyValuePair<string, byte[]>> entries, HashSet<string> seen)
    {
        entries.Clear();
        seen.Clear();
        if (!IsReadable(encoded)) return false;
        var r = new PacketReader(encoded);
        if (r.ReadByte() != ValueTag.Table) return false;
        int count = r.ReadUShort();
        for (int i = 0; i < count && !r.Failed; i++)
        {
            string key = r.ReadString(WireLimits.MaxKeyBytes);
            if (!seen.Add(key)) return false;
            int start = r.Position;
            if (!ValueCodec.Skip(ref r)) return false;
            entries.Add(new(key, encoded[start..r.Position].ToArray()));
        }
        return r.CompletedExactly;
    }

    /// <summary>True when the encoded table is one value the client reads within its limits, and nothing more.</summary>
    public static bool IsReadable(ReadOnlySpan<byte> encoded)
    {
        var r = new PacketReader(encoded);
        return ValueCodec.Skip(ref r) && r.CompletedExactly;
    }

    public static bool IsNull(byte[] encodedValue) => encodedValue.Length == 1 && encodedValue[0] == ValueTag.Null;

    /// <summary>What a table holds as the budget counts it: key bytes and encoded value bytes.</summary>
    public static int Bytes(Dictionary<string, byte[]> table)
    {
        int bytes = 0;
        foreach (var (key, value) in table) bytes += Encoding.UTF8.GetByteCount(key) + value.Length;
        return bytes;
    }

    public static void Write(PacketWriter w, IReadOnlyCollection<KeyValuePair<string, byte[]>> entries)
    {
        w.WriteByte(ValueTag.Table);
        w.WriteUShort((ushort)entries.Count);
        foreach (var (key, value) in entries)
        {
            w.WriteString(key);
            w.WriteRaw(value);
        }
    }
}
