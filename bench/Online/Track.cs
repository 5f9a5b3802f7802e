/*
 * Records where a car was at each network time, passes that between processes as a CSV file, and
 * answers where it was at any moment between two samples. A bot fills and writes its true track;
 * the measuring process reads it back and compares it with the positions it saw. Samples must be
 * added in rising time order, because At searches them by halving.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Lanecraft.Online.Bench;

/// <summary>A car's positions over network time, kept in arrays made up front so a frame that adds one allocates nothing.</summary>
public sealed class Track(int capacity)
{
    private readonly double[] m_times = new double[capacity];
    private readonly Vector3[] m_positions = new Vector3[capacity];

    public int Count { get; private set; }

    public double Time(int i) => m_times[i];

    public Vector3 Position(int i) => m_positions[i];

    public void Add(double time, Vector3 position)
    {
        // A full track drops further samples rather than growing.
        if (Count == m_times.Length) return;
        m_times[Count] = time;
        m_positions[Count] = position;
        Count++;
    }

    public void Write(string file)
    {
        var text = new StringBuilder();
        for (int i = 0; i < Count; i++)
        {
            var p = m_positions[i];
            // Invariant formatting keeps the decimal point a point, so commas only separate
            // fields; Read relies on that.
            text.Append(CultureInfo.InvariantCulture, $"{m_times[i]:R},{p.X:R},{p.Y:R},{p.Z:R}\n");
        }
        File.WriteAllText(file, text.ToString());
    }

    public static Track Read(string file)
    {
        var lines = File.ReadAllLines(file);
        // One sample per line at most, so no sample is dropped.
        var track = new Track(lines.Length);
        foreach (var line in lines)
        {
            if (line.Length == 0) continue;
            var f = line.Split(',');
            double Num(int i) => double.Parse(f[i], NumberStyles.Float, CultureInfo.InvariantCulture);
            track.Add(Num(0), new Vector3((float)Num(1), (float)Num(2), (float)Num(3)));
        }
        return track;
    }

    /// <summary>Where the car was at a time inside the track, straight between the samples around it; null outside it.</summary>
    public Vector3? At(double time)
    {
        if (Count < 2 || time < m_times[0] || time > m_times[Count - 1]) return null;
        int lo = 0, hi = Count - 1;
        // Keeps the time between samples lo and hi until they are neighbours. With times 0, 1, 2,
        // 3 and time 2.5, lo goes 0, 1, 2 while hi stays 3, and the result is halfway between the
        // last two.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (m_times[mid] <= time) lo = mid;
            else hi = mid;
        }
        double span = m_times[hi] - m_times[lo];
        // Two samples with the same time would divide by zero, so the later one is returned.
        return span <= 0 ? m_positions[hi] : Vector3.Lerp(m_positions[lo], m_positions[hi], (float)((time - m_times[lo]) / span));
    }
}
