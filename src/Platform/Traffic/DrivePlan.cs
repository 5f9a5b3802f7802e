namespace Lanecraft.Platform.Traffic;

/// <summary>
/// The lanes a driver takes in order, and where it stops at the end. Two lanes follow each other either
/// through a connector of the first or as a change to the lane alongside.
/// </summary>
public sealed class DrivePlan(int[] lanes, float finishDistance, float finishOffset)
{
    public int[] Lanes { get; } = lanes;

    /// <summary>Where on the last lane the car comes to rest (metres from its start).</summary>
    public float FinishDistance { get; } = finishDistance;

    /// <summary>How far right of the last lane's middle the car parks (a bay beside the lane).</summary>
    public float FinishOffset { get; } = finishOffset;
}
