/*
 * Pins down the conventions of the maths helpers with hand-worked values: +Z is forward, +Y up, +X
 * right, and angles are in degrees. The tests are independent and mostly call static functions;
 * only the transform test builds an engine, because game objects need one. Results are compared
 * with a tolerance where trigonometry or chained transforms bring rounding.
 */
using System.Numerics;

namespace Lanecraft.Engine.Tests;

public class MathsTests
{
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f, 0f)] // forward
    [InlineData(1f, 0f, 0f, 0f, 90f, 0f)] // right: yaw grows turning right
    [InlineData(-1f, 0f, 0f, 0f, 270f, 0f)]
    [InlineData(0f, 0f, -1f, 0f, 180f, 0f)]
    [InlineData(0f, -1f, 1f, 45f, 0f, 0f)] // nose down is positive pitch
    public void LookRotationGivesTheExpectedEulerAngles(float x, float y, float z, float ex, float ey, float ez)
    {
        var q = Rotations.LookRotation(new Vector3(x, y, z));
        var e = Rotations.ToEuler(q);
        Assert.Equal(ex, e.X, 3);
        Assert.Equal(ey, e.Y, 3);
        Assert.Equal(ez, e.Z, 3);
        // Normalized because a turned unit vector has length one, while an input such as (0, -1,
        // 1) does not.
        Assert.True(Vectors.Approximately(Vector3.Normalize(new Vector3(x, y, z)), Vector3.Transform(Vector3.UnitZ, q), 1e-4f));
    }

    [Fact]
    public void EulerRoundTripsAndCrossOfUpAndForwardIsRight()
    {
        Assert.Equal(Vector3.UnitX, Vector3.Cross(Vector3.UnitY, Vector3.UnitZ));
        var rng = new Random(7);
        for (int i = 0; i < 200; i++)
        {
            // Pitch stays within 85 degrees of level. At 90 degrees yaw and roll turn about the
            // same axis, and the angles can no longer be told apart.
            var q = Rotations.Euler(rng.NextSingle() * 170f - 85f, rng.NextSingle() * 360f, rng.NextSingle() * 360f);
            var back = Rotations.Euler(Rotations.ToEuler(q));
            // Rotations are compared rather than angles, since different angle triples can
            // describe the same rotation.
            Assert.True(Rotations.Approximately(q, back, 0.05f), $"{Rotations.ToEuler(q)}");
        }
    }

    /// <summary>
    /// The plain difference is wrapped by full turns: 350 - 10 = 340 becomes -20. An exact half
    /// turn comes out as +180, even for 90 to -90, where the plain difference is -180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(90f, -90f, 180f)]
    [InlineData(-30f, 30f, 60f)]
    public void DeltaAngleIsTheShortestSignedDifference(float from, float to, float expected) =>
        Assert.Equal(expected, Maths.DeltaAngle(from, to), 4);

    [Fact]
    public void SignedAngleIsPositiveForARightTurnSeenFromAbove()
    {
        // The third argument is the axis looked along to decide the sign; Angle below takes no
        // axis and needs no unit vectors.
        Assert.Equal(90f, Vectors.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, Vectors.SignedAngle(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(45f, Vectors.Angle(Vector3.UnitZ, new Vector3(1, 0, 1)), 3);
    }

    [Fact]
    public void ApproximatelyAndMoveTowards()
    {
        Assert.True(Maths.Approximately(1f, 1f + 1e-7f));
        Assert.False(Maths.Approximately(1f, 1.001f));
        Assert.True(Maths.Approximately(0f, 0f));
        Assert.Equal(3f, Maths.MoveTowards(2f, 10f, 1f));
        // A full step would reach 10.5; the result stops at the target instead.
        Assert.Equal(10f, Maths.MoveTowards(9.5f, 10f, 1f));
        Assert.Equal(new Vector3(0, 0, 1), Vectors.MoveTowards(Vector3.Zero, new Vector3(0, 0, 5), 1f));
    }

    [Fact]
    public void TransformsComposeThroughParents()
    {
        using var engine = new GameEngine();
        var parent = new GameObject(engine, "p");
        var child = new GameObject(engine, "c");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotations.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2f);
        // The child's (0, 0, 2) is scaled to (0, 0, 4), turned by the 90 degree yaw to (4, 0, 0),
        // then shifted by 10 to x = 14.
        Assert.True(Vectors.Approximately(new Vector3(14, 0, 0), child.Transform.Position, 1e-4f));
        Assert.True(Vectors.Approximately(Vector3.UnitX, child.Transform.Forward, 1e-5f));
        // Without worldPositionStays: false, changing the parent keeps the world position, so the
        // child must still be at x = 14.
        child.Transform.SetParent(null);
        Assert.True(Vectors.Approximately(new Vector3(14, 0, 0), child.Transform.Position, 1e-4f));
        Assert.True(Vectors.Approximately(new Vector3(14, 0, 0), parent.Transform.TransformPoint(new Vector3(0, 0, 2)), 1e-4f));
    }

    [Theory]
    [InlineData(-1f, 0f)] // before the first key: its value
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 0.75f)] // between keys: on the straight line
    [InlineData(9f, 0.5f)] // after the last key: its value
    public void A_curve_runs_straight_between_its_keys_and_holds_its_ends(float time, float value)
    {
        var curve = new Curve((0f, 0f), (1f, 1f), (2f, 0.5f));
        Assert.Equal(value, curve.Evaluate(time), 5);
        // A curve without keys is allowed and gives 0 at every time tried, while two keys at the
        // same time are refused.
        Assert.Equal(0f, new Curve().Evaluate(time));
        Assert.Throws<ArgumentException>(() => new Curve((1f, 0f), (1f, 1f)));
    }
}
