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
}

/// <summary>Loads the renderer's programs once a window exists and sets their per-frame light uniforms.</summary>
internal sealed unsafe class ShaderLibrary : IDisposable
{
    private readonly int m_sunDir, m_sunColor, m_ambient, m_fogColor, m_fogDensity, m_viewPos, m_emission, m_unlit;
    private float m_lastUnlit = -1f;
    private Vector4 m_lastEmission = new(-1f);

    public ShaderLibrary()
    {
        Lit = LoadShaderFromMemory(ShaderSources.MeshVertex, ShaderSources.LitFragment);
        Sky = LoadShaderFromMemory(ShaderSources.ScreenVertex, ShaderSources.SkyFragment);
        if (!IsShaderValid(Lit) || !IsShaderValid(Sky)) throw new InvalidOperationException("The renderer's shaders did not compile; see the log above.");
        m_sunDir = GetShaderLocation(Lit, "sunDir");
        m_sunColor = GetShaderLocation(Lit, "sunColor");
        m_ambient = GetShaderLocation(Lit, "ambient");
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
        if (shaderName.Contains("Unlit", StringComparison.OrdinalIgnoreCase) || shaderName.Contains("Self-Illumin", StringComparison.OrdinalIgnoreCase))
            return ShaderKind.Unlit;
        return ShaderKind.Lit;
    }

    public void SetFrameUniforms(SceneLighting lighting, bool fog, Vector3 viewPos)
    {
        Set(m_sunDir, Vector3.Normalize(lighting.SunDirection));
        Set(m_sunColor, lighting.SunColor.Rgb());
        Set(m_ambient, lighting.AmbientColor.Rgb());
        Set(m_fogColor, lighting.FogColor.Rgb());
        float density = fog ? lighting.FogDensity : 0f;
        SetShaderValue(Lit, m_fogDensity, &density, ShaderUniformDataType.Float);
        Set(m_viewPos, viewPos);
    }

    public void SetMaterialUniforms(Vector4 emission, bool unlit)
    {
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
