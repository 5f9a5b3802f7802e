namespace Lanecraft.Engine;

/// <summary>
/// A value that follows another through a few keys (time, value), straight between neighbouring keys and held
/// flat before the first and after the last. Keys are sorted by time when the curve is made.
/// </summary>
public sealed class AnimationCurve
{
    private readonly (float Time, float Value)[] m_keys;

    public AnimationCurve(params (float Time, float Value)[] keys)
    {
        m_keys = (((float, float)[])keys.Clone());
        Array.Sort(m_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public int Length => m_keys.Length;

    /// <summary>The value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        var keys = m_keys;
        if (keys.Length == 0) return 0f;
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time) continue;
            var (t0, v0) = keys[i - 1];
            var (t1, v1) = keys[i];
            return t1 == t0 ? v1 : v0 + (v1 - v0) * ((time - t0) / (t1 - t0));
        }
        return keys[^1].Value;
    }
}
