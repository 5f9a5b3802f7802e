/*
 * Compiles the lit shader for one combination of options and passes values to its uniforms, whose
 * locations the constructor looks up once. SetFrame, SetLights and SetGround send their values on
 * each call, while SetMaterial compares with the values last sent and skips those unchanged. The
 * skipping works because uniform values stay in the program between draws, so the material
 * uniforms must not be set by another route. Dispose unloads the shader.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lanecraft.Engine.Raylib.Rendering;

/// <summary>One compiled variant of the lit program, its uniform locations, and the per-draw values it was last given.</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private readonly int m_sunDir, m_sunColor, m_ambient, m_skyColor, m_fogColor, m_fogDensity, m_viewPos, m_emission, m_unlit, m_gloss, m_fill;
    private readonly int m_lightPos, m_lightColor, m_lightDir, m_groundRect, m_groundLight, m_farWall;
    /// <summary>
    /// The −1 differs from the 0 or 1 that SetMaterial computes for unlit, so the first call sends
    /// it. The other three start at −1 to the same end, which holds as long as the first material
    /// does not itself pass −1.
    /// </summary>
    private float m_lastUnlit = -1f;
    private float m_lastGloss = -1f;
    private float m_lastFill = -1f;
    private Vector4 m_lastEmission = new(-1f);

    public LitProgram(bool glossy, bool ground, int lightSlots, bool textured, bool fog)
    {
        Shader = LoadShaderFromMemory(ShaderSources.MeshVertex, ShaderSources.LitFragmentFor(glossy, ground, lightSlots, textured, fog));
        // A failed compile stops here with an exception, so no caller gets an instance without a
        // valid shader.
        if (!IsShaderValid(Shader)) throw new InvalidOperationException("The renderer's lit program did not compile; see the log above.");
        // A uniform absent from this variant gives location −1, and setting that has no effect, so
        // the setters need not know which options were compiled in.
        m_sunDir = GetShaderLocation(Shader, "sunDir");
        m_sunColor = GetShaderLocation(Shader, "sunColor");
        m_ambient = GetShaderLocation(Shader, "ambient");
        m_skyColor = GetShaderLocation(Shader, "skyColor");
        m_fogColor = GetShaderLocation(Shader, "fogColor");
        m_fogDensity = GetShaderLocation(Shader, "fogDensity");
        m_viewPos = GetShaderLocation(Shader, "viewPos");
        m_emission = GetShaderLocation(Shader, "emission");
        m_unlit = GetShaderLocation(Shader, "unlit");
        m_gloss = GetShaderLocation(Shader, "gloss");
        m_fill = GetShaderLocation(Shader, "fill");
        m_lightPos = GetShaderLocation(Shader, "lightPos");
        m_lightColor = GetShaderLocation(Shader, "lightColor");
        m_lightDir = GetShaderLocation(Shader, "lightDir");
        m_groundRect = GetShaderLocation(Shader, "groundRect");
        m_groundLight = GetShaderLocation(Shader, "groundLight");
        m_farWall = GetShaderLocation(Shader, "farWall");
    }

    public Shader Shader { get; }

    /// <summary>The view whose light the program was last given (see <see cref="ShaderLibrary.BeginView"/>).</summary>
    public int View { get; set; } = -1;

    /// <param name="farWall">Where the view ends: the ground direction ahead (x, y) and the far distance along it from the origin (w).</param>
    public void SetFrame(SceneLighting lighting, Color skyColor, float fogDensity, Vector3 viewPos, Vector4 farWall)
    {
        SetShaderValue(Shader, m_farWall, &farWall, ShaderUniformDataType.Vec4);
        Set(m_skyColor, skyColor.Rgb());
        // Normalising needs a direction of non-zero length; a zero vector would turn into NaN.
        Set(m_sunDir, Vector3.Normalize(lighting.SunDirection));
        Set(m_sunColor, lighting.SunColor.Rgb());
        Set(m_ambient, lighting.AmbientColor.Rgb());
        Set(m_fogColor, lighting.FogColor.Rgb());
        SetShaderValue(Shader, m_fogDensity, &fogDensity, ShaderUniformDataType.Float);
        Set(m_viewPos, viewPos);
    }

    /// <summary>The lights for the program's slots (as many as it has; the arrays fill unused slots with dark ones).</summary>
    public void SetLights(Vector4[] positions, Vector4[] colors, Vector4[] directions, int count)
    {
        // The arrays are passed on as bare pointers, so each must hold at least count entries. A
        // count of 0 returns before they are read.
        if (count == 0) return;
        fixed (Vector4* p = positions) SetShaderValueV(Shader, m_lightPos, p, ShaderUniformDataType.Vec4, count);
        fixed (Vector4* c = colors) SetShaderValueV(Shader, m_lightColor, c, ShaderUniformDataType.Vec4, count);
        fixed (Vector4* d = directions) SetShaderValueV(Shader, m_lightDir, d, ShaderUniformDataType.Vec4, count);
    }

    public void SetGround(Vector4 rect, Vector3 light)
    {
        SetShaderValue(Shader, m_groundRect, &rect, ShaderUniformDataType.Vec4);
        SetShaderValue(Shader, m_groundLight, &light, ShaderUniformDataType.Vec3);
    }

    public void SetMaterial(Vector4 emission, bool unlit, float gloss, float fill)
    {
        // Exact comparison is enough, since it just asks whether the same value was sent before;
        // repeating a material makes no shader calls.
        if (fill != m_lastFill)
        {
            m_lastFill = fill;
            SetShaderValue(Shader, m_fill, &fill, ShaderUniformDataType.Float);
        }
        if (gloss != m_lastGloss)
        {
            m_lastGloss = gloss;
            SetShaderValue(Shader, m_gloss, &gloss, ShaderUniformDataType.Float);
        }
        if (emission != m_lastEmission)
        {
            m_lastEmission = emission;
            SetShaderValue(Shader, m_emission, &emission, ShaderUniformDataType.Vec4);
        }
        // The flag goes to the shader as a float, 1 for unlit and 0 for lit.
        float u = unlit ? 1f : 0f;
        if (u != m_lastUnlit)
        {
            m_lastUnlit = u;
            SetShaderValue(Shader, m_unlit, &u, ShaderUniformDataType.Float);
        }
    }

    private void Set(int location, Vector3 value) => SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);

    public void Dispose() => UnloadShader(Shader);
}
