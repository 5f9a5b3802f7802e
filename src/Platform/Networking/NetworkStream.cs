using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Lanecraft.Protocol;

namespace Lanecraft.Platform.Networking;

/// <summary>
/// The stream of one view for one tick. On the owner's device it is being written: values go in, in order.
/// On the others it is read in the same order. A typed read of a value of another type returns false and
/// leaves the value unread, so the reader can stop that record. The typed calls allocate nothing.
/// </summary>
public sealed class NetworkStream
{
    private readonly ValueCodec m_codec;
    private PacketWriter? m_writer;
    private byte[] m_data = [];
    private int m_position;
    private int m_end;

    internal NetworkStream(ValueCodec codec) => m_codec = codec;

    public bool IsWriting { get; private set; }

    public bool IsReading => !IsWriting;

    /// <summary>True while values are left to read.</summary>
    public bool HasMore => !IsWriting && m_position < m_end;

    internal void BeginWrite(PacketWriter writer)
    {
        IsWriting = true;
        m_writer = writer;
    }

    internal void BeginRead(byte[] data, int start, int end)
    {
        IsWriting = false;
        m_writer = null;
        m_data = data;
        m_position = start;
        m_end = end;
    }

    internal void End()
    {
        m_writer = null;
        m_data = [];
        m_position = m_end = 0;
    }

    private PacketWriter Writer => m_writer ?? throw new InvalidOperationException("The stream is being read, not written.");

    /// <summary>Writes any value the wire carries (boxes; prefer the typed writes on a per-tick path).</summary>
    public void SendNext(object? value) => m_codec.Write(Writer, value);

    /// <summary>Reads the next value as an object; null when nothing (valid) is left.</summary>
    public object? ReceiveNext()
    {
        var r = Reader();
        if (!m_codec.TryRead(ref r, out var value))
        {
            m_position = m_end;
            return null;
        }
        m_position += r.Position;
        return value;
    }

    public void Write(float value)
    {
        Writer.WriteByte(ValueTag.Float);
        m_writer!.WriteFloat(value);
    }

    public void Write(int value)
    {
        Writer.WriteByte(ValueTag.Int);
        m_writer!.WriteInt(value);
    }

    public void Write(bool value)
    {
        Writer.WriteByte(ValueTag.Bool);
        m_writer!.WriteBool(value);
    }

    public void Write(Vector3 value)
    {
        Writer.WriteByte(ValueTag.Vector3);
        m_writer!.WriteFloat(value.X);
        m_writer.WriteFloat(value.Y);
        m_writer.WriteFloat(value.Z);
    }

    public void Write(Quaternion value)
    {
        Writer.WriteByte(ValueTag.Rotation);
        m_writer!.WriteFloat(value.W);
        m_writer.WriteFloat(value.X);
        m_writer.WriteFloat(value.Y);
        m_writer.WriteFloat(value.Z);
    }

    /// <summary>An enumeration value, sent with its type name so it arrives as the same enumeration.</summary>
    public void WriteEnum<T>(T value) where T : struct, Enum
    {
        Writer.WriteByte(ValueTag.Enum);
        m_writer!.WriteUShort((ushort)EnumName<T>.Utf8.Length);
        m_writer.WriteRaw(EnumName<T>.Utf8);
        m_writer.WriteLong(ToLong(value));
    }

    public bool TryRead(out float value)
    {
        var r = Reader();
        value = 0;
        if (r.ReadByte() != ValueTag.Float) return false;
        value = r.ReadFloat();
        return Advance(ref r);
    }

    public bool TryRead(out int value)
    {
        var r = Reader();
        value = 0;
        if (r.ReadByte() != ValueTag.Int) return false;
        value = r.ReadInt();
        return Advance(ref r);
    }

    public bool TryRead(out bool value)
    {
        var r = Reader();
        value = false;
        if (r.ReadByte() != ValueTag.Bool) return false;
        value = r.ReadBool();
        return Advance(ref r);
    }

    public bool TryRead(out Vector3 value)
    {
        var r = Reader();
        value = default;
        if (r.ReadByte() != ValueTag.Vector3) return false;
        value = new Vector3(r.ReadFloat(), r.ReadFloat(), r.ReadFloat());
        return Advance(ref r);
    }

    public bool TryRead(out Quaternion value)
    {
        var r = Reader();
        value = default;
        if (r.ReadByte() != ValueTag.Rotation) return false;
        float w = r.ReadFloat(), x = r.ReadFloat(), y = r.ReadFloat(), z = r.ReadFloat();
        value = new Quaternion(x, y, z, w);
        return Advance(ref r);
    }

    /// <summary>Reads an enumeration value; false when the next value is not a value of exactly this enumeration.</summary>
    public bool TryReadEnum<T>(out T value) where T : struct, Enum
    {
        var r = Reader();
        value = default;
        if (r.ReadByte() != ValueTag.Enum) return false;
        int length = r.ReadUShort();
        if (!r.ReadRaw(length).SequenceEqual(EnumName<T>.Utf8)) return false;
        long number = r.ReadLong();
        if (r.Failed) return false;
        value = FromLong<T>(number);
        return Advance(ref r);
    }

    private PacketReader Reader()
    {
        if (IsWriting) throw new InvalidOperationException("The stream is being written, not read.");
        return new PacketReader(m_data.AsSpan(m_position, m_end - m_position));
    }

    private bool Advance(ref PacketReader r)
    {
        if (r.Failed) return false;
        m_position += r.Position;
        return true;
    }

    private static long ToLong<T>(T value) where T : struct, Enum => Unsafe.SizeOf<T>() switch
    {
        1 => Unsafe.As<T, byte>(ref value),
        2 => Unsafe.As<T, short>(ref value),
        4 => Unsafe.As<T, int>(ref value),
        _ => Unsafe.As<T, long>(ref value),
    };

    private static T FromLong<T>(long number) where T : struct, Enum
    {
        switch (Unsafe.SizeOf<T>())
        {
            case 1: { byte v = (byte)number; return Unsafe.As<byte, T>(ref v); }
            case 2: { short v = (short)number; return Unsafe.As<short, T>(ref v); }
            case 4: { int v = (int)number; return Unsafe.As<int, T>(ref v); }
            default: return Unsafe.As<long, T>(ref number);
        }
    }

    private static class EnumName<T> where T : struct, Enum
    {
        public static readonly byte[] Utf8 = Encoding.UTF8.GetBytes(typeof(T).Name);
    }
}
