using Lanecraft.Engine;

namespace Lanecraft.Content.Controls;

/// <summary>Pictures drawn in code for the dials: a white ring whose radial fill gives a round gauge arc.</summary>
internal static class DialArt
{
    /// <summary>A white ring on a clear square, its hole <paramref name="innerFraction"/> of its width, edges smoothed over a pixel.</summary>
    public static Texture Ring(string name, int size, float innerFraction)
    {
        var pixels = new byte[size * size * 4];
        float centre = (size - 1) / 2f;
        float outer = size / 2f - 1f, inner = outer * innerFraction;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre));
                float alpha = Math.Clamp(outer - d + 0.5f, 0f, 1f) * Math.Clamp(d - inner + 0.5f, 0f, 1f);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(alpha * 255f);
            }
        }
        return new Texture(name, size, size, pixels);
    }
}
