using Lanecraft.Engine;

namespace Lanecraft.Content.Scenes;

/// <summary>Pictures drawn in code, so the menu and loading screens need no image files.</summary>
internal static class Pictures
{
    /// <summary>
    /// A dusk sky over a row of rooftops with a few lit windows, under a <paramref name="veil"/> of that colour and
    /// opacity when one is given (painted into the picture, so the screen draws one full-screen layer, not two).
    /// </summary>
    public static Texture Dusk(string name, Color? veil = null)
    {
        const int w = 320, h = 180;
        var texture = new Texture(name, w, h);
        var top = new Color(0.12f, 0.15f, 0.3f);
        var bottom = new Color(0.95f, 0.55f, 0.32f);
        var roofs = new Color(0.07f, 0.07f, 0.11f);
        var window = new Color(1f, 0.83f, 0.45f);
        for (int y = 0; y < h; y++)
        {
            var sky = Color.Lerp(top, bottom, (float)y / h);
            for (int x = 0; x < w; x++)
            {
                int block = x / 22;
                int roof = h - 34 - block * 37 % 7 * 8;
                bool lit = y > roof + 6 && x % 22 is > 4 and < 8 or > 12 and < 16 && y % 9 < 3 && (x / 4 + y / 9 * 3) % 5 == 0;
                var c = y < roof ? sky : lit ? window : roofs;
                if (veil is { } v) c = Color.Lerp(c, v with { A = 1f }, v.A);
                texture.SetPixel(x, y, c);
            }
        }
        return texture;
    }
}
