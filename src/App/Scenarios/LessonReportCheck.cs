using System.Numerics;
using Lanecraft.Game.Report;

namespace Lanecraft.App;

/// <summary>
/// How a lesson's report stands against the run: whether its faults agree one for one with the penalty popups
/// counted, and how far its farthest judgement lies from the path the car drove.
/// </summary>
public static class LessonReportCheck
{
    public static object Summary(string file, LessonReport report, IReadOnlyDictionary<string, int> faults)
    {
        var counted = new SortedDictionary<string, int>(StringComparer.Ordinal);
        int judgements = 0, reported = 0;
        foreach (var e in report.Judgements)
        {
            judgements++;
            if (!e.IsFault) continue;
            reported++;
            counted[e.Text] = counted.GetValueOrDefault(e.Text) + 1;
        }
        bool agree = counted.Count == faults.Count;
        foreach (var (text, n) in faults) agree &= counted.GetValueOrDefault(text) == n;
        return new { file, judgements, faults = reported, agree, farthestFromPathM = MathF.Round(FarthestFromPath(report), 2) };
    }

    /// <summary>The largest distance from a judgement's place to the polyline of the report's path.</summary>
    public static float FarthestFromPath(LessonReport report)
    {
        var path = report.Path ?? [];
        float worst = 0f;
        foreach (var e in report.Judgements)
        {
            var p = new Vector2(e.X, e.Z);
            float best = float.MaxValue;
            for (int i = 0; i + 3 < path.Length; i += 2)
                best = MathF.Min(best, DistanceToSegment(p, new Vector2(path[i], path[i + 1]), new Vector2(path[i + 2], path[i + 3])));
            if (path.Length == 2) best = Vector2.Distance(p, new Vector2(path[0], path[1]));
            worst = MathF.Max(worst, best == float.MaxValue ? float.PositiveInfinity : best);
        }
        return worst;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
