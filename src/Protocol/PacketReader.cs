using System.Buffers.Binary;
using System.Text;
using System.Text.Unicode;

namespace Lanecraft.Protocol;

/// <summary>
/// Reads one received message. A read past the end, an over-long or invalid string, or a bad count never
/// throws: it returns a default value and sets <see cref="Failed"/>, and every later read fails too, so a
/// handler reads its fields and checks once at the end.
/// </summary>
public ref struct PacketReader
{
    private readonly ReadOnlySpan<byte> m_data;
    private int m_position;

    public PacketReader(ReadOnlySpan<byte> data)
    {
        m_data = data;
        m_position = 0;
        Failed = false;
    }

    public bool Failed { get; private set; }

    public readonly int Remaining => Failed ? 0 : m_data.Length - m_position;

    public readonly int Position => m_position;

    /// <summary>True when every byte was read and nothing failed: trailing bytes make a message malformed.</summary>
    public readonly bool CompletedExactly => !Failed && m_position == m_data.Length;

    public void Fail() => Failed = true;

    public byte ReadByte() => Take(1, out var s) ? s[0] : (byte)0;

    public bool ReadBool()
    {
        byte b = ReadByte();
        if (b > 1) Failed = true;
        return b == 1;
    }

    public ushort ReadUShort() => Take(2, out var s) ? BinaryPrimitives.ReadUInt16LittleEndian(s) : (ushort)0;

    public int ReadInt() => Take(4, out var s) ? BinaryPrimitives.ReadInt32LittleEndian(s) : 0;

    public long ReadLong() => Take(8, out var s) ? BinaryPrimitives.ReadInt64LittleEndian(s) : 0;

    public float ReadFloat() => Take(4, out var s) ? BinaryPrimitives.ReadSingleLittleEndian(s) : 0f;

    public double ReadDouble() => Take(8, out var s) ? BinaryPrimitives.ReadDoubleLittleEndian(s) : 0d;

    /// <summary>A string of at most <paramref name="maxBytes"/> UTF-8 bytes; anything longer or not UTF-8 fails.</summary>
    public string ReadString(int maxBytes)
    {
        int count = ReadUShort();
        if (count > maxBytes) Failed = true;
        if (!Take(count, out var s)) return "";
        if (!Utf8.IsValid(s))
        {
            Failed = true;
            return "";
        }
        return count == 0 ? "" : Encoding.UTF8.GetString(s);
    }

    /// <summary>Checks and passes over a string as <see cref="ReadString"/> would, without making it.</summary>
    public void SkipString(int maxBytes)
    {
        int count = ReadUShort();
        if (count > maxBytes) Failed = true;
        if (Take(count, out var s) && !Utf8.IsValid(s)) Failed = true;
    }

    public byte[] ReadBytes(int maxLength)
    {
        int count = ReadInt();
        if (count < 0 || count > maxLength) Failed = true;
        return Take(count, out var s) ? s.ToArray() : [];
    }

    /// <summary>The next <paramref name="count"/> bytes as they are, without copying.</summary>
    public ReadOnlySpan<byte> ReadRaw(int count) => Take(count, out var s) ? s : default;

    private bool Take(int count, out ReadOnlySpan<byte> slice)
    {
        if (Failed || count < 0 || count > m_data.Length - m_position)
        {
            Failed = true;
            slice = default;
            return false;
        }
        slice = m_data.Slice(m_position, count);
        m_position += count;
        return true;
    }
}
