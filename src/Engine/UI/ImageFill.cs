using System.Numerics;

namespace Lanecraft.Engine.UI;

/// <summary>The visible shape of a filled image, in the box's 0..1 space, as a triangle fan.</summary>
public static class ImageFill
{
    /// <summary>The most points any fill needs.</summary>
    public const int MaxPoints = 8;

    public static int Whole(Span<Vector2> points) => Quad(points, 0f, 0f, 1f, 1f);

    public static int Build(FillMethod method, FillOrigin origin, float amount, bool clockwise, Span<Vector2> points)
    {
        amount = float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return 0;
        switch (method)
        {
            case FillMethod.Horizontal:
                return origin == FillOrigin.Right ? Quad(points, 1f - amount, 0f, 1f, 1f) : Quad(points, 0f, 0f, amount, 1f);
            case FillMethod.Vertical:
                return origin == FillOrigin.Top ? Quad(points, 0f, 1f - amount, 1f, 1f) : Quad(points, 0f, 0f, 1f, amount);
            default:
                return Radial(origin, amount, clockwise, points);
        }
    }

    private static int Quad(Span<Vector2> points, float x0, float y0, float x1, float y1)
    {
        points[0] = new Vector2(x0, y0);
        points[1] = new Vector2(x1, y0);
        points[2] = new Vector2(x1, y1);
        points[3] = new Vector2(x0, y1);
        return 4;
    }

    private static int Radial(FillOrigin origin, float amount, bool clockwise, Span<Vector2> points)
    {
        if (amount >= 1f) return Whole(points);
        // Angles in degrees, counter-clockwise from +x, as seen with y up.
        float start = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        float sweep = amount * 360f * (clockwise ? -1f : 1f);
        int n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = OnSquare(start);
        // Add each corner the sweep passes, then the end point.
        float end = start + sweep;
        if (clockwise)
        {
            for (float corner = FirstCornerBelow(start); corner > end; corner -= 90f) points[n++] = OnSquare(corner);
        }
        else
        {
            for (float corner = FirstCornerAbove(start); corner < end; corner += 90f) points[n++] = OnSquare(corner);
        }
        points[n++] = OnSquare(end);
        return n;
    }

    private static float FirstCornerBelow(float angle) => MathF.Ceiling((angle - 45f) / 90f - 1f) * 90f + 45f;

    private static float FirstCornerAbove(float angle) => MathF.Floor((angle - 45f) / 90f + 1f) * 90f + 45f;

    /// <summary>Where a ray from the centre at that angle meets the edge of the unit box.</summary>
    private static Vector2 OnSquare(float degrees)
    {
        float r = degrees * Maths.Deg2Rad;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float k = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * k;
    }
}
