using System.Globalization;
using Lanecraft.Engine;

namespace Lanecraft.Game.Vehicle;

/// <summary>Colours as text: eight upper-case hexadecimal digits, red, green, blue, alpha ("FFFFFFFF" is white).</summary>
public static class ColorExtension
{
    public static string ColorToHex(this Color color) =>
        string.Create(CultureInfo.InvariantCulture, $"{Channel(color.R):X2}{Channel(color.G):X2}{Channel(color.B):X2}{Channel(color.A):X2}");

    /// <summary>The first three digit pairs are red, green and blue; a fourth pair is alpha only in a text of exactly eight digits, else alpha is 0.</summary>
    public static Color HEXToColor(this string hex)
    {
        if (hex is null || hex.Length < 6) return Color.Clear;
        float a = hex.Length == 8 ? Pair(hex, 6) : 0f;
        return new Color(Pair(hex, 0), Pair(hex, 2), Pair(hex, 4), a);
    }

    private static byte Channel(float value) => (byte)MathF.Round(Maths.Clamp01(value) * 255f);

    // A pair that is not hexadecimal reads as 0, so a damaged stored colour never stops a car from being built.
    private static float Pair(string hex, int at) =>
        byte.TryParse(hex.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte b) ? b / 255f : 0f;
}
