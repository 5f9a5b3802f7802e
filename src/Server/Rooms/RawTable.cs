using Lanecraft.Protocol;

namespace Lanecraft.Server.Rooms;

/// <summary>Property tables handled as keys and encoded values: checked, merged and sent on without decoding the game's types.</summary>
internal static class RawTable
{
    /// <summary>Splits an encoded table into its entries; false when it is not a well-formed table.</summary>
    public static bool TryParse(ReadOnlySpan<byte> encoded, List<KeyValuePair<string, byte[]>> entries)
    {
        entries.Clear();
        var r = new PacketReader(encoded);
        if (r.ReadByte() != ValueTag.Table) return false;
        int count = r.ReadUShort();
        if (count > WireLimits.MaxElementsPerValue) return false;
        for (int i = 0; i < count && !r.Failed; i++)
        {
            string key = r.ReadString(WireLimits.MaxKeyBytes);
            int start = r.Position;
            if (!ValueCodec.Skip(ref r)) return false;
            entries.Add(new(key, encoded[start..r.Position].ToArray()));
        }
        return r.CompletedExactly;
    }

    public static bool IsNull(byte[] encodedValue) => encodedValue.Length == 1 && encodedValue[0] == ValueTag.Null;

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
