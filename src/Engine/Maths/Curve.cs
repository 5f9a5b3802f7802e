namespace Lanecraft.Engine;

/// <summary>
/// An authored curve from a value to a value: keys in rising order of their input, straight lines between them,
/// and the end keys' values held beyond either end. A curve without keys gives 0.
/// </summary>
public sealed class Curve
{
    private readonly (float Time, float Value)[] m_keys;

    public Curve(params (float Time, float Value)[] keys)
    {
        for (int i = 1; i < keys.Length; i++)
        {
            if (!(keys[i].Time > keys[i - 1].Time)) throw new ArgumentException("a curve's keys must rise in time", nameof(keys));
        }
        m_keys = keys;
    }

    public int KeyCount => m_keys.Length;

    public float Evaluate(float time)
    {
        var keys = m_keys;
        if (keys.Length == 0 || float.IsNaN(time)) return 0f;
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time) continue;
            var (t0, v0) = keys[i - 1];
            var (t1, v1) = keys[i];
            return v0 + (v1 - v0) * (time - t0) / (t1 - t0);
        }
        return keys[^1].Value;
    }
}
