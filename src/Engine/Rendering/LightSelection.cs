using System.Numerics;

namespace Lanecraft.Engine;

/// <summary>
/// Picks the lights a frame's view is lit by, at most <see cref="Capacity"/> of them: those whose reach comes
/// nearest the eye, leaving out any whose reach lies wholly behind it or beyond the draw distance, and any
/// switched off or without strength. Reuses its buffers, so a frame allocates nothing.
/// </summary>
public sealed class LightSelection
{
    public const int Capacity = 8;

    private readonly Light[] m_chosen = new Light[Capacity];
    private readonly float[] m_keys = new float[Capacity];

    public int Count { get; private set; }

    public Light this[int index] => (uint)index < (uint)Count ? m_chosen[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Select(List<Light> lights, Vector3 eye, Vector3 forward, float drawDistance)
    {
        Array.Clear(m_chosen);
        Count = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (!light.Enabled || light.IsDestroyed || light.Intensity <= 0f || light.Range <= 0f || light.Color.R + light.Color.G + light.Color.B <= 0f) continue;
            var d = light.Transform.Position - eye;
            float distance = d.Length();
            // How far the light's reach stays from the eye; lights whose reach takes in the eye come first.
            float key = distance - light.Range;
            if (key > drawDistance || Vector3.Dot(d, forward) < -light.Range) continue;
            Insert(light, key);
        }
    }

    private void Insert(Light light, float key)
    {
        int at = Count;
        while (at > 0 && m_keys[at - 1] > key) at--;
        if (at >= Capacity) return;
        int last = Math.Min(Count, Capacity - 1);
        for (int j = last; j > at; j--)
        {
            m_chosen[j] = m_chosen[j - 1];
            m_keys[j] = m_keys[j - 1];
        }
        m_chosen[at] = light;
        m_keys[at] = key;
        if (Count < Capacity) Count++;
    }
}
