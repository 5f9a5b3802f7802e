namespace Lanecraft.Engine;

/// <summary>White noise for the sound generators: a fast linear congruential sequence, a value with no allocation.</summary>
public struct NoiseSource(uint seed)
{
    private uint m_state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>The next value, evenly spread in −1..1.</summary>
    public float Next()
    {
        m_state = m_state * 1664525u + 1013904223u;
        return (m_state >> 8) / 8388608f - 1f;
    }
}
