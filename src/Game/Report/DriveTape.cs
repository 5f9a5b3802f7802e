using System.Numerics;

namespace Lanecraft.Game.Report;

/// <summary>The player's car at one fixed step: where, which way, how fast against the limit, and its lamps.</summary>
public struct DriveSample
{
    /// <summary>Seconds from the start of the attempt.</summary>
    public float Time;
    public Vector3 Position;
    public Quaternion Rotation;
    public float SpeedKmh;
    public float LimitKmh;
    public DriveLamps Lamps;
    public byte TrafficCount;
}

[Flags]
public enum DriveLamps : byte
{
    None = 0,
    Brake = 1,
    Left = 2,
    Right = 4,
}

/// <summary>A traffic car near the player at one fixed step: which car (an index the recorder gives), where and which way.</summary>
public struct TrafficPose
{
    public short Car;
    public Vector3 Position;
    public float Yaw;
}

/// <summary>
/// Fixed-step samples of a drive held in arrays made once: the player's car, up to <see cref="MaxTraffic"/> traffic
/// cars near it and what every traffic light shows. As a ring it keeps the newest <see cref="Capacity"/> samples;
/// a window of it is copied into another tape for a replay. Nothing is allocated per sample.
/// </summary>
public sealed class DriveTape
{
    public const int MaxTraffic = 12;

    private readonly DriveSample[] m_samples;
    private readonly TrafficPose[] m_traffic;
    private readonly byte[] m_lights;
    private int m_start;

    public DriveTape(int capacity, int lights)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 2);
        ArgumentOutOfRangeException.ThrowIfNegative(lights);
        Capacity = capacity;
        Lights = lights;
        m_samples = new DriveSample[capacity];
        m_traffic = new TrafficPose[capacity * MaxTraffic];
        m_lights = new byte[capacity * Math.Max(lights, 1)];
    }

    public int Capacity { get; }

    /// <summary>Light groups recorded per sample (what each shows, as a signal state).</summary>
    public int Lights { get; }

    public int Count { get; private set; }

    public float FirstTime => Count == 0 ? 0f : m_samples[m_start].Time;

    public float LastTime => Count == 0 ? 0f : m_samples[Slot(Count - 1)].Time;

    public float Duration => LastTime - FirstTime;

    public void Clear()
    {
        Count = 0;
        m_start = 0;
    }

    /// <summary>The i-th kept sample, 0 the oldest.</summary>
    public ref DriveSample this[int i] => ref m_samples[Slot(i)];

    public Span<TrafficPose> Traffic(int i) => m_traffic.AsSpan(Slot(i) * MaxTraffic, m_samples[Slot(i)].TrafficCount);

    public Span<byte> LightStates(int i) => m_lights.AsSpan(Slot(i) * Lights, Lights);

    /// <summary>Room for the newest sample (the oldest goes when the tape is full); returns its index.</summary>
    public int Append()
    {
        if (Count == Capacity)
        {
            m_start = (m_start + 1) % Capacity;
            Count--;
        }
        int i = Count++;
        m_samples[Slot(i)] = default;
        return i;
    }

    /// <summary>The traffic slots of sample i, to fill; set <see cref="DriveSample.TrafficCount"/> to those used.</summary>
    public Span<TrafficPose> TrafficSlots(int i) => m_traffic.AsSpan(Slot(i) * MaxTraffic, MaxTraffic);

    /// <summary>
    /// Fills <paramref name="clip"/> with the samples from <paramref name="from"/> to <paramref name="to"/> seconds
    /// (as many as it holds, the newest last); a window that starts before the first sample starts there.
    /// </summary>
    public void CopyWindow(float from, float to, DriveTape clip)
    {
        if (clip.Lights != Lights) throw new ArgumentException("the clip records another number of lights", nameof(clip));
        clip.Clear();
        int first = IndexAtOrAfter(from);
        int last = first;
        while (last < Count && m_samples[Slot(last)].Time <= to) last++;
        first = Math.Max(first, last - clip.Capacity);
        for (int i = first; i < last; i++)
        {
            int k = clip.Append();
            clip[k] = this[i];
            TrafficSlots(i).CopyTo(clip.TrafficSlots(k));
            LightStates(i).CopyTo(clip.LightStates(k));
        }
    }

    /// <summary>The first sample at or after a time (<see cref="Count"/> when none is).</summary>
    public int IndexAtOrAfter(float time)
    {
        int lo = 0, hi = Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (m_samples[Slot(mid)].Time < time) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private int Slot(int i) => (m_start + i) % Capacity;
}
