namespace Lanecraft.Engine;

/// <summary>An image kept on the CPU (RGBA bytes, rows from the top); the renderer uploads it on first use.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a size");
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Drawn with smaller copies of itself far away (a facade's windows), so fine detail does not shimmer.</summary>
    public bool Mipmaps { get; set; }

    public int Version { get; private set; }

    /// <summary>Drops the GPU copy when the renderer next looks (the loading screen frees its picture).</summary>
    public bool Unloaded { get; private set; }

    public void MarkChanged() => Version++;

    public void Unload() => Unloaded = true;

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
