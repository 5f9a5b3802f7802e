using System.Numerics;

namespace Lanecraft.Engine;

/// <summary>
/// The light that many fixed lamps (a city's street lamps) cast round their feet, baked into one texture seen from
/// above: lit materials add it where they stand, fully on the ground and on whatever faces up, less on walls,
/// fading out on surfaces higher than <see cref="Height"/>. Every lamp of the city lights the street this way for
/// the price of one texture read, however many there are. Lamps light up as the day ends: the renderer scales
/// the map by the darkness (nothing in daylight). Disable the component to put the lamps out.
/// </summary>
public sealed class GroundLightMap : Component
{
    private readonly List<Vector3> m_pools = new();
    private float[] m_light = [];
    private int m_size;

    /// <summary>The feet of the lamps whose pools the map holds.</summary>
    public IReadOnlyList<Vector3> Pools => m_pools;

    /// <summary>The baked light, texel values times <see cref="Scale"/>; rows run along +Z from <see cref="Origin"/>.</summary>
    public Texture? Texture { get; private set; }

    /// <summary>World X and Z of the map's corner.</summary>
    public Vector2 Origin { get; private set; }

    /// <summary>World metres the map covers along X and Z.</summary>
    public Vector2 Extent { get; private set; }

    /// <summary>The light a full texel stands for (texels hold 0..1).</summary>
    public float Scale { get; set; } = 2f;

    /// <summary>Metres above the ground at which the light has faded out.</summary>
    public float Height { get; set; } = 7f;

    /// <summary>How far from the camera the pools are drawn; further off the street's own lamps and the haze carry it.</summary>
    public float Reach { get; set; } = 250f;

    /// <summary>Starts an empty map of <paramref name="texels"/> square over the area from <paramref name="min"/> to <paramref name="max"/> (X, Z).</summary>
    public void Begin(Vector2 min, Vector2 max, int texels)
    {
        if (texels < 2) throw new ArgumentOutOfRangeException(nameof(texels), "a light map needs at least 2 texels a side");
        float side = MathF.Max(max.X - min.X, max.Y - min.Y);
        if (!(side > 0f)) throw new ArgumentException("the area has no size", nameof(max));
        Origin = min;
        Extent = new Vector2(side);
        m_size = texels;
        m_light = new float[texels * texels * 3];
        m_pools.Clear();
        Texture = null;
    }

    /// <summary>Adds a pool of light round a lamp's foot: brightest under it, falling smoothly to nothing at <paramref name="radius"/>.</summary>
    public void AddPool(Vector3 foot, float radius, Color light)
    {
        m_pools.Add(foot);
        float texel = Extent.X / m_size;
        int x0 = Math.Max(0, (int)((foot.X - radius - Origin.X) / texel)), x1 = Math.Min(m_size - 2, (int)((foot.X + radius - Origin.X) / texel));
        int z0 = Math.Max(0, (int)((foot.Z - radius - Origin.Y) / texel)), z1 = Math.Min(m_size - 2, (int)((foot.Z + radius - Origin.Y) / texel));
        // The outermost texels stay dark, so what lies off the map is never lit by it.
        for (int z = Math.Max(z0, 1); z <= z1; z++)
        {
            for (int x = Math.Max(x0, 1); x <= x1; x++)
            {
                float dx = Origin.X + (x + 0.5f) * texel - foot.X, dz = Origin.Y + (z + 0.5f) * texel - foot.Z;
                float f = 1f - (dx * dx + dz * dz) / (radius * radius);
                if (f <= 0f) continue;
                f *= f;
                int i = (z * m_size + x) * 3;
                m_light[i] += light.R * f;
                m_light[i + 1] += light.G * f;
                m_light[i + 2] += light.B * f;
            }
        }
    }

    /// <summary>The light the map puts on the ground at a point (X, Z), before the texture's rounding.</summary>
    public Color LightAt(Vector3 p)
    {
        float texel = Extent.X / m_size;
        int x = (int)((p.X - Origin.X) / texel), z = (int)((p.Z - Origin.Y) / texel);
        if (x < 0 || z < 0 || x >= m_size || z >= m_size) return Color.Black;
        int i = (z * m_size + x) * 3;
        return new Color(m_light[i], m_light[i + 1], m_light[i + 2]);
    }

    /// <summary>Turns the pools added into the texture the renderer reads.</summary>
    public Texture Bake(string name)
    {
        var texture = new Texture(name, m_size, m_size);
        var pixels = texture.Pixels;
        for (int t = 0, p = 0; t < m_light.Length; t += 3, p += 4)
        {
            pixels[p] = ToByte(m_light[t] / Scale);
            pixels[p + 1] = ToByte(m_light[t + 1] / Scale);
            pixels[p + 2] = ToByte(m_light[t + 2] / Scale);
            pixels[p + 3] = 255;
        }
        Texture = texture;
        return texture;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
