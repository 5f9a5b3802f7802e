/*
 * Checks the polygons that ImageFill builds for partly filled images, in a unit box whose centre
 * is (0.5, 0.5). Build writes into a buffer supplied by the caller and returns the number of
 * points used, so the tests slice or index by that count. Area, end angle and single corner points
 * are checked in turn, and the last test covers the range of Image.FillAmount.
 */
using System.Numerics;
using Lanecraft.Engine.UI;

namespace Lanecraft.Engine.Tests.UI;

public class ImageFillTests
{
    /// <summary>
    /// Splits the polygon into triangles that share p[0] and adds half the absolute cross product
    /// of each. The sum is the true area only if the points form a fan around p[0]. Fewer than
    /// three points give 0.
    /// </summary>
    private static float FanArea(ReadOnlySpan<Vector2> p)
    {
        float area = 0f;
        for (int i = 1; i + 1 < p.Length; i++)
        {
            var a = p[i] - p[0];
            var b = p[i + 1] - p[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        return area;
    }

    public static TheoryData<FillMethod, FillOrigin, bool> Fills => new()
    {
        { FillMethod.Horizontal, FillOrigin.Left, true },
        { FillMethod.Horizontal, FillOrigin.Right, true },
        { FillMethod.Vertical, FillOrigin.Bottom, true },
        { FillMethod.Vertical, FillOrigin.Top, true },
        { FillMethod.Radial360, FillOrigin.Top, true },
        { FillMethod.Radial360, FillOrigin.Bottom, true },
        { FillMethod.Radial360, FillOrigin.Left, false },
        { FillMethod.Radial360, FillOrigin.Right, false },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void TheShownAreaIsTheFillAmount(FillMethod method, FillOrigin origin, bool clockwise)
    {
        Span<Vector2> points = stackalloc Vector2[ImageFill.MaxPoints];
        // A radial fill sweeps its angle evenly, so its area matches the amount at each eighth of a turn.
        float[] amounts = method == FillMethod.Radial360 ? [0.125f, 0.25f, 0.375f, 0.5f, 0.625f, 0.75f, 0.875f, 1f] : [0.05f, 0.3f, 0.5f, 0.62f, 0.99f, 1f];
        foreach (float amount in amounts)
        {
            int n = ImageFill.Build(method, origin, amount, clockwise, points);
            Assert.Equal(amount, FanArea(points[..n]), 3);
            foreach (var p in points[..n])
            {
                Assert.InRange(p.X, -1e-5f, 1.00001f);
                Assert.InRange(p.Y, -1e-5f, 1.00001f);
            }
        }
        // Nothing to show, whether zero or not a number, means no points at all.
        Assert.Equal(0, ImageFill.Build(method, origin, 0f, clockwise, points));
        Assert.Equal(0, ImageFill.Build(method, origin, float.NaN, clockwise, points));
    }

    /// <summary>
    /// Angles run counter-clockwise from the right: Right 0, Top 90, Left 180, Bottom 270. A
    /// clockwise fill subtracts amount * 360, so Left at 0.9 ends at 180 - 324 = -144, which is 216
    /// after adding a turn.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Top, true, 0.1f, 90f - 36f)]
    [InlineData(FillOrigin.Top, false, 0.1f, 90f + 36f)]
    [InlineData(FillOrigin.Bottom, true, 0.3f, 270f - 108f)]
    [InlineData(FillOrigin.Right, false, 0.6f, 216f)]
    [InlineData(FillOrigin.Left, true, 0.9f, 180f - 324f + 360f)]
    public void ARadialFillEndsAtItsAngle(FillOrigin origin, bool clockwise, float amount, float endDegrees)
    {
        Span<Vector2> p = stackalloc Vector2[ImageFill.MaxPoints];
        int n = ImageFill.Build(FillMethod.Radial360, origin, amount, clockwise, p);
        // The last point lies on the sweep's final ray, so its direction from the centre gives the
        // end angle whatever its distance.
        var d = p[n - 1] - new Vector2(0.5f, 0.5f);
        // Atan2 yields -180 to 180; adding a turn and taking the remainder brings it into 0 to
        // 360.
        float angle = (MathF.Atan2(d.Y, d.X) * Maths.Rad2Deg + 360f) % 360f;
        Assert.Equal(endDegrees, angle, 2);
    }

    [Fact]
    public void FillsGrowFromTheirOrigin()
    {
        Span<Vector2> p = stackalloc Vector2[ImageFill.MaxPoints];
        ImageFill.Build(FillMethod.Horizontal, FillOrigin.Left, 0.25f, true, p);
        // The moving edge is the right one for a left origin (p[1]) and the left one for a right
        // origin (p[0]), at 1 - 0.25.
        Assert.Equal(0.25f, p[1].X, 5);
        ImageFill.Build(FillMethod.Horizontal, FillOrigin.Right, 0.25f, true, p);
        Assert.Equal(0.75f, p[0].X, 5);

        // A quarter of a clockwise fill from the top covers the upper-right quarter: from the top centre to the right centre.
        int n = ImageFill.Build(FillMethod.Radial360, FillOrigin.Top, 0.25f, true, p);
        Assert.Equal(new Vector2(0.5f, 0.5f), p[0]);
        Assert.Equal(0.5f, p[1].X, 5);
        Assert.Equal(1f, p[1].Y, 5);
        Assert.Equal(new Vector2(1f, 1f), p[2]);
        Assert.Equal(1f, p[n - 1].X, 5);
        Assert.Equal(0.5f, p[n - 1].Y, 5);

        // Counter-clockwise from the top goes to the left instead.
        n = ImageFill.Build(FillMethod.Radial360, FillOrigin.Top, 0.25f, false, p);
        Assert.Equal(0f, p[n - 1].X, 5);
    }

    [Fact]
    public void FillAmountIsKeptInRange()
    {
        var image = new Image { FillAmount = 3f };
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -1f;
        Assert.Equal(0f, image.FillAmount);
        // A plain clamp by comparisons can let NaN through, so it has its own check.
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
    }
}
