using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Platform.Traffic;

namespace Lanecraft.Game.Report;

/// <summary>The square of the city a report's map shows, north up: world x and z to the map's 0..1 (v up) and back.</summary>
public readonly record struct MapFrame(float MinX, float MinZ, float Size)
{
    /// <summary>The square around the places given, with a margin, at least <paramref name="minSize"/> metres across.</summary>
    public static MapFrame Around(IEnumerable<Vector2> places, float margin, float minSize)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var p in places)
        {
            minX = MathF.Min(minX, p.X);
            minZ = MathF.Min(minZ, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxZ = MathF.Max(maxZ, p.Y);
        }
        if (minX > maxX) return new MapFrame(-minSize / 2f, -minSize / 2f, minSize);
        float size = MathF.Max(MathF.Max(maxX - minX, maxZ - minZ) + 2f * margin, minSize);
        return new MapFrame((minX + maxX - size) / 2f, (minZ + maxZ - size) / 2f, size);
    }

    public Vector2 ToMap(float x, float z) => new((x - MinX) / Size, (z - MinZ) / Size);
}

/// <summary>
/// Draws a report's map into a texture: the roads of the city (every lane and crossroad path) in grey and the
/// path the car drove over them. The gates, the finish and the judgements go on top as widgets of their own.
/// </summary>
public static class RouteMapPicture
{
    public static readonly Color Ground = new(0.1f, 0.12f, 0.16f, 1f);
    public static readonly Color Road = new(0.3f, 0.33f, 0.4f, 1f);
    public static readonly Color PathColor = new(1f, 0.62f, 0.18f, 1f);
    private const float LaneWidth = 4f;

    public static void Draw(Texture texture, MapFrame frame, RoadNetwork? network, IReadOnlyList<Vector2> path)
    {
        var pixels = texture.Pixels;
        int w = texture.Width, h = texture.Height;
        for (int i = 0; i < pixels.Length; i += 4) Put(pixels, i, Ground);
        float perMetre = w / frame.Size;
        if (network is not null)
        {
            float half = MathF.Max(LaneWidth * perMetre, 2f) / 2f;
            foreach (var lane in network.Lanes)
            {
                Polyline(texture, frame, lane.Points, half, Road);
                foreach (var connector in lane.Connectors) Polyline(texture, frame, connector.Points, half, Road);
            }
        }
        float pathHalf = MathF.Max(1.2f * perMetre, 1.5f) / 2f * 1.6f;
        for (int i = 1; i < path.Count; i++) Stroke(texture, ToPixel(frame, path[i - 1], w, h), ToPixel(frame, path[i], w, h), pathHalf, PathColor);
        texture.MarkChanged();
    }

    private static void Polyline(Texture texture, MapFrame frame, LanePoint[] points, float half, Color color)
    {
        for (int i = 1; i < points.Length; i++)
        {
            var a = points[i - 1].Position;
            var b = points[i].Position;
            Stroke(texture, ToPixel(frame, new Vector2(a.X, a.Z), texture.Width, texture.Height), ToPixel(frame, new Vector2(b.X, b.Z), texture.Width, texture.Height), half, color);
        }
    }

    /// <summary>A place on the ground as a pixel of the picture (rows from the top, north up).</summary>
    private static Vector2 ToPixel(MapFrame frame, Vector2 ground, int w, int h)
    {
        var uv = frame.ToMap(ground.X, ground.Y);
        return new Vector2(uv.X * w, (1f - uv.Y) * h);
    }

    /// <summary>A line with round ends and soft edges, laid over what is there.</summary>
    private static void Stroke(Texture texture, Vector2 a, Vector2 b, float half, Color color)
    {
        int w = texture.Width, h = texture.Height;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - half - 1f)), x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + half + 1f));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - half - 1f)), y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + half + 1f));
        if (x0 > x1 || y0 > y1) return;
        var ab = b - a;
        float len = ab.LengthSquared();
        var pixels = texture.Pixels;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float t = len < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
                float d = Vector2.Distance(p, a + ab * t);
                float cover = Math.Clamp(half + 0.5f - d, 0f, 1f);
                if (cover <= 0f) continue;
                int i = (y * w + x) * 4;
                float k = cover * color.A;
                pixels[i] = Mix(pixels[i], color.R, k);
                pixels[i + 1] = Mix(pixels[i + 1], color.G, k);
                pixels[i + 2] = Mix(pixels[i + 2], color.B, k);
                pixels[i + 3] = 255;
            }
        }
    }

    private static byte Mix(byte under, float over, float k)
    {
        float v = under / 255f * (1f - k) + over * k;
        return (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }

    private static void Put(byte[] pixels, int i, Color c)
    {
        pixels[i] = (byte)(c.R * 255f);
        pixels[i + 1] = (byte)(c.G * 255f);
        pixels[i + 2] = (byte)(c.B * 255f);
        pixels[i + 3] = (byte)(c.A * 255f);
    }
}
