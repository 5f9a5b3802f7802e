/*
 * Draws the menu icons as white textures whose alpha holds the shape, so the widget showing one
 * can give it its colour. Each icon method describes its shape as a yes or no test on a point in a
 * unit square, with y growing downwards, and Draw samples that test for each pixel. Star uses the
 * polygon test Inside; the other icons use distances and ranges, which makes the shapes
 * independent of the pixel size.
 */
using System.Numerics;
using Lanecraft.Engine;

namespace Lanecraft.Content.Lessons;

/// <summary>The menu screens' icons, drawn in code with soft edges: a five-pointed star, a padlock, a coin and a chevron.</summary>
internal static class LessonPictures
{
    /// <summary>
    /// Samples along each side of a pixel, so 16 in all and 17 possible alpha steps. Drawing time
    /// grows with its square.
    /// </summary>
    private const int Samples = 4;

    public static Texture Star(string name, int size = 96)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at the top and goes round in steps of 36°. Even points are tips and odd ones
            // notches. The centre is at 0.53 because the top tip reaches up 0.48 but the lower
            // tips reach down just 0.39, which leaves similar margins.
            float angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 0.48f : 0.2f;
            points[i] = new Vector2(0.5f + MathF.Cos(angle) * r, 0.53f + MathF.Sin(angle) * r);
        }
        return Draw(name, size, size, p => Inside(points, p));
    }

    public static Texture Padlock(string name, int size = 64)
    {
        return Draw(name, size, size, p =>
        {
            bool body = p.X > 0.2f && p.X < 0.8f && p.Y > 0.45f && p.Y < 0.9f;
            bool keyhole = Vector2.Distance(p, new Vector2(0.5f, 0.62f)) < 0.07f || (MathF.Abs(p.X - 0.5f) < 0.03f && p.Y > 0.62f && p.Y < 0.77f);
            float ring = Vector2.Distance(p, new Vector2(0.5f, 0.45f));
            // The upper part of a ring. It ends at 0.46 while the body starts at 0.45, and this
            // small overlap closes the seam.
            bool shackle = p.Y < 0.46f && ring > 0.17f && ring < 0.27f;
            return body && !keyhole || shackle;
        });
    }

    /// <summary>A coin: a disc with a ring stamped into it.</summary>
    public static Texture Coin(string name, int size = 64)
    {
        return Draw(name, size, size, p =>
        {
            float r = Vector2.Distance(p, new Vector2(0.5f, 0.5f));
            return r < 0.47f && (r < 0.3f || r > 0.36f);
        });
    }

    /// <summary>A chevron pointing right, or left when <paramref name="left"/> is set.</summary>
    public static Texture Chevron(string name, bool left, int size = 64)
    {
        return Draw(name, size, size, p =>
        {
            float x = left ? 1f - p.X : p.X;
            // Two strokes meeting at the right: |y - 0.5| ≈ 0.62 - x, a stroke 0.16 wide.
            float d = MathF.Abs(p.Y - 0.5f) - (0.66f - x);
            // d is measured vertically, so 0.11 either way on a 45° stroke gives 0.22 / √2, about
            // 0.16 across. On the middle line the shape runs from x = 0.55 to the cut at 0.72,
            // which blunts the tip.
            return x > 0.28f && x < 0.72f && MathF.Abs(d) < 0.11f;
        });
    }

    private static Texture Draw(string name, int w, int h, Func<Vector2, bool> inside)
    {
        var texture = new Texture(name, w, h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / Samples) / w, (y + (sy + 0.5f) / Samples) / h);
                        if (inside(p)) hits++;
                    }
                }
                // The share of samples inside becomes the alpha: 8 of 16 on an edge gives 0.5.
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, hits / (float)(Samples * Samples)));
            }
        }
        return texture;
    }

    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // Counts the edges crossed by a ray going right from p; an odd count means inside.
            // Level edges fail the first test, so the division never meets a zero height.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
