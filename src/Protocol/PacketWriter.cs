using System.Buffers.Binary;
using System.Text;

namespace Lanecraft.Protocol;

/// <summary>A growable little-endian byte buffer that one message is written into; reset and reused per message.</summary>
public sealed class PacketWriter
{
    private byte[] m_buffer;

    public PacketWriter(int capacity = 256) => m_buffer = new byte[Math.Max(16, capacity)];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Span => m_buffer.AsSpan(0, Length);

    public byte[] ToArray() => Span.ToArray();

    public void Reset() => Length = 0;

    public void WriteByte(byte value) => Reserve(1)[0] = value;

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteUShort(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);

    public void WriteInt(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    public void WriteLong(long value) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);

    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);

    /// <summary>A string as a two-byte byte count and UTF-8. Null is written as the empty string.</summary>
    public void WriteString(string? value)
    {
        value ??= "";
        int count = Encoding.UTF8.GetByteCount(value);
        if (count > ushort.MaxValue) throw new ArgumentException("String too long for the wire.", nameof(value));
        WriteUShort((ushort)count);
        Encoding.UTF8.GetBytes(value, Reserve(count));
    }

    /// <summary>A byte array as a four-byte count and the bytes.</summary>
    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        WriteInt(bytes.Length);
        WriteRaw(bytes);
    }

    public void WriteRaw(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    /// <summary>Overwrites four bytes already written (a count known only at the end).</summary>
    public void PatchInt(int offset, int value) => BinaryPrimitives.WriteInt32LittleEndian(m_buffer.AsSpan(offset, 4), value);

    /// <summary>Sets the record count of a stream packet: the byte after the kind and the sequence number.</summary>
    public void PatchRecordCount(byte count) => m_buffer[5] = count;

    public void PatchUShort(int offset, ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(m_buffer.AsSpan(offset, 2), value);

    private Span<byte> Reserve(int count)
    {
        if (Length + count > m_buffer.Length)
        {
            int size = m_buffer.Length;
            while (size < Length + count) size *= 2;
            Array.Resize(ref m_buffer, size);
        }
        var span = m_buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }
}
