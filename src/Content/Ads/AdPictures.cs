/*
 * Turns catalogue and lesson data into textures without any image files. Car and Route each work
 * out their geometry once, then hand Draw a function that names the colour at a point. Draw calls
 * it for several points in each pixel and averages the answers. Points are in pixels with Y
 * growing downwards, so both callers flip Y to get height or north upwards. In both functions the
 * first matching shape wins, so the order of the tests is the stacking order.
 */
using System.Numerics;
using Lanecraft.Content.Cars;
using Lanecraft.Engine;
using Lanecraft.Game.Routes;

namespace Lanecraft.Content.Ads;

/// <summary>The house ads' pictures, drawn from the game's content: a car of the line-up from the side, a lesson's route seen from above.</summary>
internal static class AdPictures
{
    /// <summary>
    /// Samples per axis, so the cost grows with its square: 3 gives 9 colour calls a pixel, or
    /// 432,000 for a 320 by 150 car.
    /// </summary>
    private const int Samples = 3;
    private static readonly Color s_glass = new(0.12f, 0.17f, 0.26f);
    private static readonly Color s_tyre = new(0.06f, 0.06f, 0.07f);
    private static readonly Color s_rim = new(0.72f, 0.74f, 0.78f);

    /// <summary>The car from its left side on a clear background, its body in its paint, its cabin, glass and wheels to its proportions.</summary>
    public static Texture Car(CarEntry car, int width = 320, int height = 150)
    {
        var s = car.Shape;
        // Pixels per metre: the car's length fills 92% of the width, whatever its real size, and
        // the rest is margin.
        float scale = width * 0.92f / s.Length;
        float ground = height - 6f;
        float half = s.Length / 2f;
        float wheelR = car.WheelRadius * scale;
        float axle = car.Wheelbase / 2f;
        float cabinHalf = s.CabinLength / 2f;
        return Draw("Ads/Car/" + car.VehicleName, width, height, p =>
        {
            // Metres along the car (front to the right) and above the ground.
            float x = (p.X - width / 2f) / scale;
            float y = (ground - p.Y) / scale;
            // Distance to the nearer wheel centre, turned back into pixels to compare with wheelR.
            // Wheels are tested before the body so that they cover it.
            float d = MathF.Min(Vector2.Distance(new Vector2(x, y), new Vector2(-axle, car.WheelRadius)),
                Vector2.Distance(new Vector2(x, y), new Vector2(axle, car.WheelRadius))) * scale;
            if (d < wheelR * 0.55f) return s_rim;
            if (d < wheelR) return s_tyre;
            // The box from floor to belt line, minus a wedge at the front. The wedge starts
            // HoodSlope * 4 metres behind the nose; with a slope of 0.1 that is 0.4 m, and the
            // bonnet has dropped 0.04 m at the nose.
            bool body = MathF.Abs(x) < half && y > s.Floor && y < s.BeltLine
                && !(x > half - s.HoodSlope * 4f && y > s.BeltLine - (x - (half - s.HoodSlope * 4f)) * s.HoodSlope);
            if (body) return y < s.Floor + 0.08f ? car.Paint * new Color(0.6f, 0.6f, 0.6f) : car.Paint;
            float along = x - s.CabinOffset;
            // 0 at the belt line and 1 at the roof; the cabin's half width shrinks with it to
            // CabinTaper of its base. The 0.01 floor prevents a division by zero when roof and
            // belt line are level.
            float rise = (y - s.BeltLine) / MathF.Max(0.01f, s.Roof - s.BeltLine);
            float width01 = cabinHalf * (1f - (1f - s.CabinTaper) * rise);
            if (y >= s.BeltLine && y < s.Roof && MathF.Abs(along) < width01)
            {
                // Painted frame around the glass: 9 cm at the sloping ends, 7 cm under the roof,
                // and a 10 cm post just ahead of the cabin's middle.
                bool pillar = MathF.Abs(along) > width01 - 0.09f || y > s.Roof - 0.07f || MathF.Abs(along - 0.05f) < 0.05f;
                return pillar ? car.Paint * new Color(0.85f, 0.85f, 0.85f) : s_glass;
            }
            return Color.Clear;
        });
    }

    /// <summary>The lesson's route from above: its start, a dot per gate and its finish, fitted to the picture.</summary>
    public static Texture Route(Route route, int width = 320, int height = 200)
    {
        var points = new List<Vector2> { Flat(route.Start.Position) };
        foreach (var pair in route.Pairs) points.Add(Flat(pair.B.Position));
        points.Add(Flat(route.Finish.Position));
        var min = points[0];
        var max = points[0];
        foreach (var q in points)
        {
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }
        // At least one metre each way, so a route running straight along an axis does not divide
        // by zero below.
        var span = Vector2.Max(max - min, new Vector2(1f, 1f));
        // The tighter direction decides, leaving 20 pixels on each side. In a 320 by 200 picture,
        // a route of 560 by 80 m gets min(0.5, 2) = 0.5 pixels per metre.
        float fit = MathF.Min((width - 40f) / span.X, (height - 40f) / span.Y);
        var offset = new Vector2(width, height) / 2f - (min + max) / 2f * fit;
        var dots = points.ConvertAll(q => new Vector2(q.X * fit + offset.X, height - (q.Y * fit + offset.Y)));
        var gold = new Color(1f, 0.82f, 0.3f);
        var trail = new Color(0.5f, 0.9f, 1f, 0.85f);
        var ground = new Color(0.11f, 0.14f, 0.2f);
        return Draw("Ads/Route/" + route.LevelName + "_" + route.Number, width, height, p =>
        {
            // Start and finish come before gates, and gates before the trail, so the line never
            // runs over a dot.
            if (Vector2.Distance(p, dots[0]) < 9f) return new Color(0.35f, 0.85f, 0.45f);
            if (Vector2.Distance(p, dots[^1]) < 11f) return gold;
            for (int i = 1; i < dots.Count - 1; i++)
            {
                if (Vector2.Distance(p, dots[i]) < 6f) return Color.White;
            }
            for (int i = 1; i < dots.Count; i++)
            {
                if (DistanceToSegment(p, dots[i - 1], dots[i]) < 2f) return trail;
            }
            // A faint street grid under the route.
            bool street = (p.X + 7f) % 40f < 2f || (p.Y + 5f) % 40f < 2f;
            return street ? ground * new Color(1.6f, 1.6f, 1.6f) : ground;
        });
    }

    private static Vector2 Flat(Vector3 world) => new(world.X, world.Z);

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // The nearest point's place along the segment, clamped to its ends; a segment of no length
        // counts as the point a.
        float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>A picture sampled a few times per pixel, so edges are soft; <paramref name="colour"/> takes pixel coordinates.</summary>
    private static Texture Draw(string name, int w, int h, Func<Vector2, Color> colour)
    {
        var texture = new Texture(name, w, h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var c = colour(new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples));
                        // Colour is weighted by alpha so that clear samples do not darken the
                        // edges. With 3 of 9 samples opaque red, the division by sum.W below gives
                        // full red at one third alpha.
                        sum += new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
                    }
                }
                sum /= Samples * Samples;
                texture.SetPixel(x, y, sum.W <= 0f ? Color.Clear : new Color(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W));
            }
        }
        return texture;
    }
}
