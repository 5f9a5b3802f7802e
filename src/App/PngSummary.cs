/*
 * Decodes a PNG far enough to measure it, without an imaging library. Read walks the file's
 * chunks, gathers the compressed pixel data, inflates it and undoes the row filters one row at a
 * time, so only two decoded rows are held at once. Input it cannot handle ends in an exception,
 * not in a partial summary.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Lanecraft.App;

/// <summary>Reads an 8-bit RGB or RGBA PNG (what our screenshots are) and sums up its pixels.</summary>
public sealed record PngSummary(int Width, int Height, int DistinctColours, double MeanBrightness)
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static PngSummary Read(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException($"{path} is not a PNG file.");
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, hence the
        // step of 12 + length. The checksum is skipped, not verified.
        for (int at = 8; at + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            if (length < 0 || at + 12 + length > file.Length) throw new InvalidDataException($"{path} is cut short.");
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException($"{path}: only 8-bit, non-interlaced images are read.");
                channels = data[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"{path}: only RGB and RGBA images are read."),
                };
            }
            else if (type == "IDAT")
            {
                // The chunks carry pieces of a single zlib stream, so they are joined before
                // anything is inflated.
                compressed.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }
            at += 12 + length;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException($"{path} has no image header.");
        compressed.Position = 0;
        using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
        int stride = width * channels;
        // The first row is filtered against a row of zeros, which a new array supplies.
        var previous = new byte[stride];
        var row = new byte[stride];
        var colours = new HashSet<int>();
        double brightness = 0;
        for (int y = 0; y < height; y++)
        {
            int filter = inflate.ReadByte();
            inflate.ReadExactly(row);
            Unfilter(filter, row, previous, channels);
            for (int x = 0; x < stride; x += channels)
            {
                // Alpha is left out, so pixels that differ only in transparency count as one
                // colour.
                colours.Add(row[x] << 16 | row[x + 1] << 8 | row[x + 2]);
                brightness += (row[x] + row[x + 1] + row[x + 2]) / 3.0;
            }
            (previous, row) = (row, previous);
        }
        // Dividing by 255 brings the mean to 0 for black and 1 for white; the cast keeps width
        // times height from overflowing an int.
        return new PngSummary(width, height, colours.Count, brightness / ((double)width * height) / 255.0);
    }

    /// <summary>
    /// Works in place from left to right, since the left neighbour must already be decoded when it
    /// is read. Sums wrap at 256, as the format requires: 200 + 100 gives 44.
    /// </summary>
    private static void Unfilter(int filter, byte[] row, byte[] previous, int bpp)
    {
        for (int i = 0; i < row.Length; i++)
        {
            int left = i >= bpp ? row[i - bpp] : 0;
            int up = previous[i];
            int upLeft = i >= bpp ? previous[i - bpp] : 0;
            row[i] = filter switch
            {
                0 => row[i],
                1 => (byte)(row[i] + left),
                2 => (byte)(row[i] + up),
                3 => (byte)(row[i] + (left + up) / 2),
                4 => (byte)(row[i] + Paeth(left, up, upLeft)),
                _ => throw new InvalidDataException($"unknown PNG row filter {filter}"),
            };
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 15
    /// the estimate is 15, the distances are 5, 5 and 0, and c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
