using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lanecraft.Engine.Raylib.Rendering;

/// <summary>How a material is drawn, chosen from its shader name.</summary>
internal enum ShaderKind
{
    Lit,
    Unlit,
    Transparent,
    Additive,

    /// <summary>A car's paint: lit and glossy, without the emission the game sets on it (a reflective paint has none).</summary>
    Paint,
}

/// <summary>Loads the renderer's programs once a window exists and sets their per-frame light uniforms.</summary>
internal sealed unsafe class ShaderLibrary : IDisposable
{
    private readonly int m_sunDir, m_sunColor, m_ambient, m_skyColor, m_fogColor, m_fogDensity, m_viewPos, m_emission, m_unlit, m_gloss, m_fill;
    private readonly int m_lightCount, m_lightPos, m_lightColor, m_lightDir, m_lightReach, m_groundRect, m_groundLight;
    private readonly Vector4[] m_lightPositions = new Vector4[LightSelection.Capacity];
    private readonly Vector4[] m_lightColors = new Vector4[LightSelection.Capacity];
    private readonly Vector4[] m_lightDirections = new Vector4[LightSelection.Capacity];
    private float m_lastUnlit = -1f;
    private float m_lastGloss = -1f;
    private float m_lastFill = -1f;
    private Vector4 m_lastEmission = new(-1f);

    public ShaderLibrary()
    {
        Lit = LoadShaderFromMemory(ShaderSources.MeshVertex, ShaderSources.LitFragment);
        Sky = LoadShaderFromMemory(ShaderSources.ScreenVertex, ShaderSources.SkyFragment);
        if (!IsShaderValid(Lit) || !IsShaderValid(Sky)) throw new InvalidOperationException("The renderer's shaders did not compile; see the log above.");
        m_sunDir = GetShaderLocation(Lit, "sunDir");
        m_sunColor = GetShaderLocation(Lit, "sunColor");
        m_ambient = GetShaderLocation(Lit, "ambient");
        m_skyColor = GetShaderLocation(Lit, "skyColor");
        m_gloss = GetShaderLocation(Lit, "gloss");
        m_fill = GetShaderLocation(Lit, "fill");
        m_lightCount = GetShaderLocation(Lit, "lightCount");
        m_lightPos = GetShaderLocation(Lit, "lightPos");
        m_lightColor = GetShaderLocation(Lit, "lightColor");
        m_lightDir = GetShaderLocation(Lit, "lightDir");
        m_lightReach = GetShaderLocation(Lit, "lightReach");
        m_groundRect = GetShaderLocation(Lit, "groundRect");
        m_groundLight = GetShaderLocation(Lit, "groundLight");
        m_fogColor = GetShaderLocation(Lit, "fogColor");
        m_fogDensity = GetShaderLocation(Lit, "fogDensity");
        m_viewPos = GetShaderLocation(Lit, "viewPos");
        m_emission = GetShaderLocation(Lit, "emission");
        m_unlit = GetShaderLocation(Lit, "unlit");
        Material = LoadMaterialDefault();
        Material.Shader = Lit;
    }

    public Shader Lit { get; }

    public Shader Sky { get; }

    /// <summary>The one raylib material every mesh is drawn with; colour and texture are set per draw.</summary>
    public Raylib_cs.Material Material;

    public static ShaderKind Classify(string shaderName)
    {
        if (shaderName.Contains("Additive", StringComparison.OrdinalIgnoreCase) || shaderName.Contains("Particle", StringComparison.OrdinalIgnoreCase))
            return ShaderKind.Additive;
        if (shaderName.Contains("Transparent", StringComparison.OrdinalIgnoreCase)) return ShaderKind.Transparent;
        if (shaderName.Contains("Reflective", StringComparison.OrdinalIgnoreCase)) return ShaderKind.Paint;
        if (shaderName.Contains("Unlit", StringComparison.OrdinalIgnoreCase) || shaderName.Contains("Self-Illumin", StringComparison.OrdinalIgnoreCase))
            return ShaderKind.Unlit;
        return ShaderKind.Lit;
    }

    public void SetFrameUniforms(SceneLighting lighting, Color skyColor, bool fog, Vector3 viewPos)
    {
        Set(m_skyColor, skyColor.Rgb());
        Set(m_sunDir, Vector3.Normalize(lighting.SunDirection));
        Set(m_sunColor, lighting.SunColor.Rgb());
        Set(m_ambient, lighting.AmbientColor.Rgb());
        Set(m_fogColor, lighting.FogColor.Rgb());
        float density = fog ? lighting.FogDensity : 0f;
        SetShaderValue(Lit, m_fogDensity, &density, ShaderUniformDataType.Float);
        Set(m_viewPos, viewPos);
    }

    /// <summary>The chosen lights: position and range, colour times strength with the wrap, spot axis and the cosine of its half cone (−2 for a point light).</summary>
    public void SetLights(LightSelection lights, Vector3 eye)
    {
        int count = lights.Count;
        float reach = 0f;
        for (int i = 0; i < count; i++)
        {
            var light = lights[i];
            var t = light.Transform;
            var c = light.Color * light.Intensity;
            bool spot = light.Type == LightType.Spot;
            m_lightPositions[i] = new Vector4(t.Position, light.Range);
            reach = MathF.Max(reach, Vector3.Distance(t.Position, eye) + light.Range);
            m_lightColors[i] = new Vector4(c.R, c.G, c.B, Math.Clamp(light.Wrap, 0f, 1f));
            m_lightDirections[i] = new Vector4(t.Forward, spot ? MathF.Cos(Math.Clamp(light.SpotAngle, 1f, 179f) * 0.5f * Maths.Deg2Rad) : -2f);
        }
        SetShaderValue(Lit, m_lightCount, &count, ShaderUniformDataType.Int);
        SetShaderValue(Lit, m_lightReach, &reach, ShaderUniformDataType.Float);
        if (count == 0) return;
        fixed (Vector4* p = m_lightPositions) SetShaderValueV(Lit, m_lightPos, p, ShaderUniformDataType.Vec4, count);
        fixed (Vector4* c = m_lightColors) SetShaderValueV(Lit, m_lightColor, c, ShaderUniformDataType.Vec4, count);
        fixed (Vector4* d = m_lightDirections) SetShaderValueV(Lit, m_lightDir, d, ShaderUniformDataType.Vec4, count);
    }

    /// <summary>The ground light map of the view (its texture goes in the shared material's second map), or none.</summary>
    public void SetGroundLights(GroundLightMap? map, Texture2D texture, Texture2D none, float darkness)
    {
        var maps = Material.Maps;
        if (map is null || texture.Id == 0 || darkness <= 0f)
        {
            maps[(int)MaterialMapIndex.Metalness].Texture = none;
            var off = Vector3.Zero;
            SetShaderValue(Lit, m_groundLight, &off, ShaderUniformDataType.Vec3);
            return;
        }
        maps[(int)MaterialMapIndex.Metalness].Texture = texture;
        var rect = new Vector4(map.Origin.X, map.Origin.Y, 1f / map.Extent.X, 1f / map.Extent.Y);
        var light = new Vector3(map.Scale * darkness, map.Height, map.Reach);
        SetShaderValue(Lit, m_groundRect, &rect, ShaderUniformDataType.Vec4);
        SetShaderValue(Lit, m_groundLight, &light, ShaderUniformDataType.Vec3);
    }

    public void SetMaterialUniforms(Vector4 emission, bool unlit, float gloss, float fill)
    {
        if (fill != m_lastFill)
        {
            m_lastFill = fill;
            SetShaderValue(Lit, m_fill, &fill, ShaderUniformDataType.Float);
        }
        if (gloss != m_lastGloss)
        {
            m_lastGloss = gloss;
            SetShaderValue(Lit, m_gloss, &gloss, ShaderUniformDataType.Float);
        }
        if (emission != m_lastEmission)
        {
            m_lastEmission = emission;
            SetShaderValue(Lit, m_emission, &emission, ShaderUniformDataType.Vec4);
        }
        float u = unlit ? 1f : 0f;
        if (u != m_lastUnlit)
        {
            m_lastUnlit = u;
            SetShaderValue(Lit, m_unlit, &u, ShaderUniformDataType.Float);
        }
    }

    private void Set(int location, Vector3 value) => SetShaderValue(Lit, location, &value, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        UnloadShader(Lit);
        UnloadShader(Sky);
    }
}
