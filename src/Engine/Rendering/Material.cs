/*
 * Holds a shader name and three dictionaries keyed by property name, one each for floats, colours
 * and textures. Color and MainTexture are shortcuts into these dictionaries. Each setter stores
 * its value and then raises Version, so a reader can notice a change by comparing a number it
 * remembered. A getter asked for a name that was not set returns a default instead of failing.
 */
namespace Lanecraft.Engine;

/// <summary>
/// A shader by name with named properties ("_Color", "_EmissionColor", "_Metallic", "_MainTex").
/// Shaders the renderer knows: "Lit", "Unlit", "Transparent", "Additive", "Particles".
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string EmissionProperty = "_EmissionColor";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, float> m_floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> m_colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> m_textures = new(StringComparer.Ordinal);

    public Material(string shaderName, Color color)
    {
        ShaderName = shaderName;
        // Stored without SetColor, so a new material has a colour entry while Version is still 0.
        m_colors[ColorProperty] = color;
    }

    public Material(string shaderName = "Lit")
        : this(shaderName, Color.White)
    {
    }

    public string Name { get; set; } = "Material";

    public string ShaderName { get; set; }

    /// <summary>Grows with every property change.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>
    /// Tells an unset name from one set to the getter's default; a texture set to null still counts
    /// as present.
    /// </summary>
    public bool HasProperty(string name) => m_floats.ContainsKey(name) || m_colors.ContainsKey(name) || m_textures.ContainsKey(name);

    public float GetFloat(string name) => m_floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value)
    {
        m_floats[name] = value;
        Version++;
    }

    public Color GetColor(string name) => m_colors.TryGetValue(name, out var v) ? v : Color.Clear;

    public void SetColor(string name, Color value)
    {
        m_colors[name] = value;
        Version++;
    }

    public Texture? GetTexture(string name) => m_textures.TryGetValue(name, out var v) ? v : null;

    public void SetTexture(string name, Texture? value)
    {
        m_textures[name] = value;
        Version++;
    }

    /// <summary>A separate copy, so one car's paint does not repaint every car.</summary>
    public Material Clone()
    {
        // The loops bypass the setters, so the copy starts at Version 0 whatever the source had
        // reached. Texture references are copied, so both materials share the same texture
        // objects.
        var copy = new Material(ShaderName) { Name = Name };
        foreach (var (k, v) in m_floats) copy.m_floats[k] = v;
        foreach (var (k, v) in m_colors) copy.m_colors[k] = v;
        foreach (var (k, v) in m_textures) copy.m_textures[k] = v;
        return copy;
    }
}
