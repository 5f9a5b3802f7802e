using System.Globalization;
using System.Numerics;

namespace Lanecraft.App;

/// <summary>
/// Tracks of a car over network time, as one machine recorded them ("time,x,y,z" lines), and how far another
/// machine's copy was from where the car really was at the same network time.
/// </summary>
public static class OnlineTracks
{
    public static (double Time, Vector3 Position)[] Read(string file) =>
        File.ReadAllLines(file).Where(l => l.Length > 0).Select(l =>
        {
            var f = l.Split(',');
            double Num(int i) => double.Parse(f[i], NumberStyles.Float, CultureInfo.InvariantCulture);
            return (Num(0), new Vector3((float)Num(1), (float)Num(2), (float)Num(3)));
        }).OrderBy(s => s.Item1).ToArray();

    /// <summary>For each sample of the copy between the two times, its distance to the true track at that time (straight between true samples).</summary>
    public static List<double> Errors((double Time, Vector3 Position)[] truth, (double Time, Vector3 Position)[] copy, double from, double to)
    {
        var errors = new List<double>();
        if (truth.Length < 2) return errors;
        foreach (var (t, p) in copy)
        {
            if (t < from || t > to || t < truth[0].Time || t > truth[^1].Time) continue;
            errors.Add(Vector3.Distance(p, At(truth, t)));
        }
        return errors;
    }

    public static double PathLength((double Time, Vector3 Position)[] track, double from, double to)
    {
        double length = 0;
        for (int i = 1; i < track.Length; i++)
        {
            if (track[i].Time < from || track[i - 1].Time > to) continue;
            length += Vector3.Distance(track[i - 1].Position, track[i].Position);
        }
        return length;
    }

    /// <summary>The value below which the share <paramref name="q"/> of the values lie (nearest rank); NaN for none.</summary>
    public static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToArray();
        int rank = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    private static Vector3 At((double Time, Vector3 Position)[] track, double t)
    {
        int lo = 0, hi = track.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (track[mid].Time <= t) lo = mid;
            else hi = mid;
        }
        var (t0, p0) = track[lo];
        var (t1, p1) = track[hi];
        return t1 <= t0 ? p1 : Vector3.Lerp(p0, p1, (float)((t - t0) / (t1 - t0)));
    }
}
