/*
 * Writes a WAV in one forward pass: the sample count fixes the sizes in the 44-byte header, then
 * the samples follow through ToPcm16 in blocks, so the stream never has to seek.
 */
using System.Buffers.Binary;

namespace Lanecraft.Engine;

/// <summary>Writes sound as a 16-bit PCM WAV file.</summary>
public static class WaveFile
{
    /// <summary>Writes interleaved <paramref name="samples"/> in −1..1 (beyond is held at full scale).</summary>
    public static void Write(Stream stream, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        int dataBytes = samples.Length * 2;
        Span<byte> header = stackalloc byte[44];
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own tag and size field: 44 − 8 = 36 header bytes, plus the
        // data.
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        // Bytes per second, at two bytes a sample: 44100 Hz stereo gives 44100 × 2 × 2 = 176400,
        // and 4 bytes a frame in the next field.
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
        stream.Write(header);

        // The length must stay even: each sample adds 2 to the offset, which has to land exactly
        // on the end (after 4096 samples) to trigger the write.
        var block = new byte[8192];
        int at = 0;
        foreach (float s in samples)
        {
            BinaryPrimitives.WriteInt16LittleEndian(block.AsSpan(at), ToPcm16(s));
            at += 2;
            if (at == block.Length)
            {
                stream.Write(block);
                at = 0;
            }
        }
        // Writes the partly filled last block; nothing is left when the sample count is a multiple
        // of 4096.
        stream.Write(block, 0, at);
    }

    public static void Write(string path, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        using var file = File.Create(path);
        Write(file, samples, channels, sampleRate);
    }

    /// <summary>A sample as a 16-bit value, rounded; −1 and 1 map to −32767 and 32767.</summary>
    public static short ToPcm16(float sample) =>
        float.IsNaN(sample) ? (short)0 : (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * 32767f);
}
