/*
 * Turns loosely typed values into a tag byte plus payload on a PacketWriter, and back from a
 * PacketReader. Writing recurses through Write, with tables and arrays calling it again for their
 * contents. Reading has two parallel walks: TryRead builds objects, while the static Skip only
 * advances the reader and needs no registry. Both walks must consume the same bytes and apply the
 * same limits, so a change to the format belongs in Write, Read and SkipValue together. Malformed
 * input doesn't throw here; it sets the reader's sticky Failed flag, which the public entry points
 * turn into false.
 */
namespace Lanecraft.Protocol;

/// <summary>
/// Writes and reads tagged values: null, bool, byte, int, long, float, double, string, byte arrays, arrays
/// (arriving as object[]), string-keyed tables (arriving as Dictionary&lt;string, object?&gt;), enumeration
/// values and the custom types of the registry. Reading is bounded in depth, element count and sizes.
/// </summary>
public sealed class ValueCodec(CustomTypeRegistry types)
{
    public CustomTypeRegistry Types { get; } = types;

    /// <summary>Writes one value; a value of a type the wire does not carry is the caller's mistake.</summary>
    public void Write(PacketWriter w, object? value)
    {
        // Case order matters. A byte[] is also an IList, so it must be matched first or it would
        // go out as an array with a tag on every byte. Null has to be handled before the default
        // branch calls GetType.
        switch (value)
        {
            case null: w.WriteByte(ValueTag.Null); break;
            case bool b: w.WriteByte(ValueTag.Bool); w.WriteBool(b); break;
            case byte b: w.WriteByte(ValueTag.Byte); w.WriteByte(b); break;
            case int i: w.WriteByte(ValueTag.Int); w.WriteInt(i); break;
            case long l: w.WriteByte(ValueTag.Long); w.WriteLong(l); break;
            case float f: w.WriteByte(ValueTag.Float); w.WriteFloat(f); break;
            case double d: w.WriteByte(ValueTag.Double); w.WriteDouble(d); break;
            case string s: w.WriteByte(ValueTag.String); w.WriteString(s); break;
            case byte[] bytes: w.WriteByte(ValueTag.Bytes); w.WriteBytes(bytes); break;
            case Enum e: WriteEnum(w, e); break;
            case IDictionary<string, object?> table: WriteTable(w, table); break;
            case System.Collections.IList list: WriteArray(w, list); break;
            default:
                // The lookup uses the exact runtime type, so a class derived from a registered
                // type is not found and throws.
                if (!Types.TryGet(value.GetType(), out var custom))
                    throw new ArgumentException($"Values of type {value.GetType().Name} cannot be sent.", nameof(value));
                w.WriteByte(custom.Code);
                custom.Write(w, value);
                break;
        }
    }

    public void WriteTable(PacketWriter w, IEnumerable<KeyValuePair<string, object?>> table)
    {
        w.WriteByte(ValueTag.Table);
        // The sequence's length is unknown until it has been enumerated, so two bytes are reserved
        // and patched afterwards. If the tag lands at offset 10, countAt is 11 and the first key
        // starts at 13. An offset is kept rather than a span because writing entries may
        // reallocate the buffer.
        int countAt = w.Length;
        w.WriteUShort(0);
        int count = 0;
        foreach (var (key, v) in table)
        {
            w.WriteString(key);
            Write(w, v);
            count++;
        }
        // More than 65535 entries throws OverflowException instead of wrapping to a small count
        // that would misalign the reader.
        w.PatchUShort(countAt, checked((ushort)count));
    }

    private void WriteArray(PacketWriter w, System.Collections.IList list)
    {
        w.WriteByte(ValueTag.Array);
        w.WriteUShort(checked((ushort)list.Count));
        foreach (var item in list) Write(w, item);
    }

    /// <summary>
    /// Sends the type's short name, without namespace, because RegisterEnum keys its lookup the
    /// same way. The number is widened to a long whatever the underlying type, so the payload can
    /// be read without knowing the enumeration.
    /// </summary>
    private static void WriteEnum(PacketWriter w, Enum e)
    {
        w.WriteByte(ValueTag.Enum);
        w.WriteString(e.GetType().Name);
        w.WriteLong(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Reads one value; false (and the reader failed) when it is malformed or over a limit.</summary>
    public bool TryRead(ref PacketReader r, out object? value)
    {
        // One budget is passed by reference through the whole value, so nesting cannot multiply
        // it. Containers cost one unit as well: an array of three ints uses four. Table keys are
        // not counted.
        int budget = WireLimits.MaxElementsPerValue;
        value = Read(ref r, 0, ref budget);
        return !r.Failed;
    }

    /// <summary>Reads a value that must be a table (or null, read as an empty table).</summary>
    public bool TryReadTable(ref PacketReader r, out Dictionary<string, object?> table)
    {
        table = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (!TryRead(ref r, out var v)) return false;
        if (v is null) return true;
        if (v is Dictionary<string, object?> t)
        {
            table = t;
            return true;
        }
        r.Fail();
        return false;
    }

    private object? Read(ref PacketReader r, int depth, ref int budget)
    {
        // The root is at depth 0, so values up to MaxValueDepth levels below it are accepted. This
        // bound also limits the recursion on the stack.
        if (--budget < 0 || depth > WireLimits.MaxValueDepth)
        {
            r.Fail();
            return null;
        }
        byte tag = r.ReadByte();
        switch (tag)
        {
            case ValueTag.Null: return null;
            case ValueTag.Bool: return r.ReadBool();
            case ValueTag.Byte: return r.ReadByte();
            case ValueTag.Int: return r.ReadInt();
            case ValueTag.Long: return r.ReadLong();
            case ValueTag.Float: return r.ReadFloat();
            case ValueTag.Double: return r.ReadDouble();
            case ValueTag.String: return r.ReadString(WireLimits.MaxStringBytes);
            case ValueTag.Bytes: return r.ReadBytes(WireLimits.MaxByteArrayLength);
            case ValueTag.Enum: return ReadEnum(ref r);
            case ValueTag.Array:
            {
                int count = r.ReadUShort();
                // Checked before allocating, since an element costs at least one unit: with 10
                // units left, a claimed count of 11 is refused without creating the array.
                if (count > budget) r.Fail();
                if (r.Failed) return null;
                var items = new object?[count];
                for (int i = 0; i < count && !r.Failed; i++) items[i] = Read(ref r, depth + 1, ref budget);
                return items;
            }
            case ValueTag.Table:
            {
                int count = r.ReadUShort();
                if (count > budget) r.Fail();
                if (r.Failed) return null;
                var table = new Dictionary<string, object?>(count, StringComparer.Ordinal);
                for (int i = 0; i < count && !r.Failed; i++)
                {
                    string key = r.ReadString(WireLimits.MaxKeyBytes);
                    var v = Read(ref r, depth + 1, ref budget);
                    // A repeated key overwrites the earlier entry, so the last one wins.
                    if (!r.Failed) table[key] = v;
                }
                return table;
            }
            default:
                // The registered reader needs no failure check of its own: reads past the end give
                // defaults and mark the reader, and TryRead then returns false.
                if (Types.TryGet(tag, out var custom)) return custom.Read(ref r);
                r.Fail();
                return null;
        }
    }

    private object? ReadEnum(ref PacketReader r)
    {
        string name = r.ReadString(WireLimits.MaxKeyBytes);
        long number = r.ReadLong();
        if (r.Failed) return null;
        // An unregistered enumeration keeps its name and number as a WireEnum instead of failing
        // the message.
        return Types.TryGetEnum(name, out var type) ? Enum.ToObject(type, number) : new WireEnum(name, number);
    }

    /// <summary>
    /// Walks over one value without building it, checking the same limits: how the service checks what it
    /// relays without knowing the game's types. Returns false (and fails the reader) on a malformed value.
    /// </summary>
    public static bool Skip(ref PacketReader r)
    {
        int budget = WireLimits.MaxElementsPerValue;
        SkipValue(ref r, 0, ref budget);
        return !r.Failed;
    }

    private static void SkipValue(ref PacketReader r, int depth, ref int budget)
    {
        if (--budget < 0 || depth > WireLimits.MaxValueDepth)
        {
            r.Fail();
            return;
        }
        byte tag = r.ReadByte();
        switch (tag)
        {
            case ValueTag.Null: break;
            // Read rather than skipped as one raw byte, because ReadBool also rejects values above
            // 1, as the building walk does.
            case ValueTag.Bool: r.ReadBool(); break;
            case ValueTag.Byte: r.ReadByte(); break;
            case ValueTag.Int or ValueTag.Float: r.ReadRaw(4); break;
            case ValueTag.Long or ValueTag.Double: r.ReadRaw(8); break;
            case ValueTag.String: r.SkipString(WireLimits.MaxStringBytes); break;
            case ValueTag.Bytes:
            {
                int count = r.ReadInt();
                if (count < 0 || count > WireLimits.MaxByteArrayLength) r.Fail();
                // Needs no early exit after a bad count: once the reader has failed, ReadRaw takes
                // nothing.
                r.ReadRaw(count);
                break;
            }
            case ValueTag.Enum:
                r.SkipString(WireLimits.MaxKeyBytes);
                r.ReadRaw(8);
                break;
            case ValueTag.Array:
            {
                int count = r.ReadUShort();
                if (count > budget) r.Fail();
                for (int i = 0; i < count && !r.Failed; i++) SkipValue(ref r, depth + 1, ref budget);
                break;
            }
            case ValueTag.Table:
            {
                int count = r.ReadUShort();
                if (count > budget) r.Fail();
                for (int i = 0; i < count && !r.Failed; i++)
                {
                    r.SkipString(WireLimits.MaxKeyBytes);
                    SkipValue(ref r, depth + 1, ref budget);
                }
                break;
            }
            default:
                // The size comes from the fixed code table, not from a registered reader. A type
                // registered under a code must therefore write exactly that many bytes; Vector3,
                // for example, writes three floats, 12 bytes. A negative size marks an unknown
                // tag.
                int size = ValueTag.CustomPayloadSize(tag);
                if (size < 0) r.Fail();
                else r.ReadRaw(size);
                break;
        }
    }
}
