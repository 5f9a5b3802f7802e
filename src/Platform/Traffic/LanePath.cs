using System.Numerics;

namespace Lanecraft.Platform.Traffic;

/// <summary>Distances along a lane's or connector's points, and positions and headings at a distance.</summary>
public sealed class LanePath
{
    private readonly LanePoint[] m_points;

    public LanePath(LanePoint[] points)
    {
        m_points = points;
        Distances = new float[points.Length];
        for (int i = 1; i < points.Length; i++)
            Distances[i] = Distances[i - 1] + Vector3.Distance(points[i - 1].Position, points[i].Position);
        Length = points.Length > 0 ? Distances[^1] : 0f;
        BendSpeeds = new float[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            BendSpeeds[i] = i == 0 || i == points.Length - 1
                ? float.MaxValue
                : MathF.Sqrt(RoadNetworkBuilder.ComfortLateral * BendRadius(points[i - 1].Position, points[i].Position, points[i + 1].Position));
        }
    }

    /// <summary>The comfortable speed (m/s) at each point for the bend there.</summary>
    public float[] BendSpeeds { get; }

    /// <summary>The radius of the circle through three points on the ground plane (MaxValue when they lie on a line).</summary>
    public static float BendRadius(Vector3 a, Vector3 b, Vector3 c)
    {
        float ab = Distance2D(a, b), bc = Distance2D(b, c), ca = Distance2D(c, a);
        float cross = MathF.Abs((b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X));
        return cross < 1e-5f ? float.MaxValue : ab * bc * ca / (2f * cross);
    }

    private static float Distance2D(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    /// <summary>Distance from the first point to each point.</summary>
    public float[] Distances { get; }

    public float Length { get; }

    public int Count => m_points.Length;

    /// <summary>The segment that holds distance s (clamped to the path).</summary>
    public int SegmentAt(float s)
    {
        int lo = 0, hi = m_points.Length - 2;
        if (hi < 0) return 0;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (Distances[mid] <= s) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    public Vector3 PositionAt(float s)
    {
        if (m_points.Length == 1) return m_points[0].Position;
        int i = SegmentAt(s);
        float span = Distances[i + 1] - Distances[i];
        float t = span > 1e-6f ? Math.Clamp((s - Distances[i]) / span, 0f, 1f) : 0f;
        return Vector3.Lerp(m_points[i].Position, m_points[i + 1].Position, t);
    }

    /// <summary>The unit direction of travel at distance s.</summary>
    public Vector3 DirectionAt(float s)
    {
        if (m_points.Length < 2) return Vector3.UnitZ;
        int i = SegmentAt(s);
        return (m_points[i + 1].Position - m_points[i].Position).NormalizedOrZeroXZ();
    }

    /// <summary>The distance along the path of the point on it nearest to p (on the ground plane).</summary>
    public float Project(Vector3 p, out float distanceSquared)
    {
        float best = float.MaxValue, bestS = 0f;
        for (int i = 0; i + 1 < m_points.Length; i++)
        {
            var a = m_points[i].Position;
            var ab = m_points[i + 1].Position - a;
            float len2 = ab.X * ab.X + ab.Z * ab.Z;
            float t = len2 > 1e-9f ? Math.Clamp(((p.X - a.X) * ab.X + (p.Z - a.Z) * ab.Z) / len2, 0f, 1f) : 0f;
            float dx = a.X + ab.X * t - p.X, dz = a.Z + ab.Z * t - p.Z;
            float d2 = dx * dx + dz * dz;
            if (d2 < best)
            {
                best = d2;
                bestS = Distances[i] + t * (Distances[i + 1] - Distances[i]);
            }
        }
        distanceSquared = best;
        return bestS;
    }
}

internal static class GroundVectors
{
    /// <summary>The horizontal part of v, normalised (zero when v is vertical).</summary>
    public static Vector3 NormalizedOrZeroXZ(this Vector3 v)
    {
        float len = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        return len > 1e-6f ? new Vector3(v.X / len, 0f, v.Z / len) : Vector3.Zero;
    }

    /// <summary>Right of a horizontal direction: cross(up, forward).</summary>
    public static Vector3 RightOf(Vector3 forward) => new(forward.Z, 0f, -forward.X);
}
