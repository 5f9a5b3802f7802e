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

/// <summary>
/// Loads the renderer's programs once a window exists and sets their per-frame light uniforms. The lit program
/// comes in variants (matte or glossy; textured or not; with fog or not; with the ground light map or not; with 0,
/// 1, 2 or 8 light slots), each made the first time it is needed; a view picks the fog, the map and the slots once
/// (<see cref="BeginView"/>), each draw picks matte or glossy and textured or not (<see cref="ProgramFor"/>), and a
/// program gets the view's light the first time a draw of that view uses it.
/// </summary>
internal sealed unsafe class ShaderLibrary : IDisposable
{
    /// <summary>A local light's strength in full daylight, against its strength at night.</summary>
    public const float DaylightStrength = 0.15f;

    private static readonly int[] s_slots = [0, 1, 2, LightSelection.Capacity];
    private const int Glossy = 1, Ground = 2, Textured = 4, Fogged = 8, PerSlots = 16;
    private readonly LitProgram?[] m_lit = new LitProgram?[PerSlots * 4];
    private readonly Vector4[] m_lightPositions = new Vector4[LightSelection.Capacity];
    private readonly Vector4[] m_lightColors = new Vector4[LightSelection.Capacity];
    private readonly Vector4[] m_lightDirections = new Vector4[LightSelection.Capacity];
    private int m_view;
    private int m_viewCount;
    private SceneLighting? m_lighting;
    private Color m_skyColor;
    private float m_fogDensity;
    private Vector3 m_viewPos;
    private Vector4 m_farWall;
    private int m_slots;
    private Vector4 m_groundRect;
    private Vector3 m_groundLight;

    public ShaderLibrary()
    {
        Sky = LoadShaderFromMemory(ShaderSources.ScreenVertex, ShaderSources.SkyFragment);
        if (!IsShaderValid(Sky)) throw new InvalidOperationException("The renderer's shaders did not compile; see the log above.");
        Material = LoadMaterialDefault();
        Material.Shader = Program(0).Shader;
    }

    public Shader Sky { get; }

    /// <summary>The one raylib material every mesh is drawn with; program, colour and texture are set per draw.</summary>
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

    /// <summary>
    /// The view's light: sun, sky and fog; the chosen local lights, faint in daylight (a brake lamp does not
    /// light a wall at noon); and the ground light map, lit by <paramref name="darkness"/> (its texture goes in the
    /// shared material's second map). Picks the variants the view's draws use: with neither lights nor a lit map,
    /// the plain ones.
    /// </summary>
    public void BeginView(SceneLighting lighting, Color skyColor, bool fog, Vector3 viewPos, Vector4 farWall, LightSelection lights,
        GroundLightMap? map, Texture2D mapTexture, Texture2D none, float darkness)
    {
        m_farWall = farWall;
        bool ground = map is not null && mapTexture.Id != 0 && darkness > 0f;
        int count = lights.Count;
        int slots = 0;
        while (s_slots[slots] < count) slots++;
        m_fogDensity = fog ? lighting.FogDensity : 0f;
        m_view = (ground ? Ground : 0) + (m_fogDensity > 0f ? Fogged : 0) + slots * PerSlots;
        m_viewCount++;
        m_lighting = lighting;
        m_skyColor = skyColor;
        m_viewPos = viewPos;
        m_slots = s_slots[slots];
        float strength = Maths.Lerp(DaylightStrength, 1f, darkness);
        Material.Maps[(int)MaterialMapIndex.Metalness].Texture = ground ? mapTexture : none;
        for (int i = 0; i < s_slots[slots]; i++)
        {
            if (i >= count)
            {
                // A slot left over: no light, no reach.
                m_lightPositions[i] = new Vector4(0f, -1e4f, 0f, 1e-3f);
                m_lightColors[i] = Vector4.Zero;
                m_lightDirections[i] = new Vector4(0f, 0f, 1f, -2f);
                continue;
            }
            var light = lights[i];
            var t = light.Transform;
            var c = light.Color * (light.Intensity * strength);
            m_lightPositions[i] = new Vector4(t.Position, light.Range);
            m_lightColors[i] = new Vector4(c.R, c.G, c.B, Math.Clamp(light.Wrap, 0f, 1f));
            // Point lights shine all round: −2 is below any cone's cosine.
            m_lightDirections[i] = new Vector4(t.Forward, light.Type == LightType.Spot ? MathF.Cos(Math.Clamp(light.SpotAngle, 1f, 179f) * 0.5f * Maths.Deg2Rad) : -2f);
        }
        m_groundRect = ground ? new Vector4(map!.Origin.X, map.Origin.Y, 1f / map.Extent.X, 1f / map.Extent.Y) : Vector4.Zero;
        m_groundLight = ground ? new Vector3(map!.Scale * darkness, map.Height, map.Reach) : Vector3.Zero;
    }

    /// <summary>The variant of this view for a matte or a glossy material, with its texture or without one, given the view's light.</summary>
    public LitProgram ProgramFor(bool glossy, bool textured)
    {
        var program = Program(m_view + (glossy ? Glossy : 0) + (textured ? Textured : 0));
        if (program.View == m_viewCount || m_lighting is null) return program;
        program.View = m_viewCount;
        program.SetFrame(m_lighting, m_skyColor, m_fogDensity, m_viewPos, m_farWall);
        program.SetLights(m_lightPositions, m_lightColors, m_lightDirections, m_slots);
        if ((m_view & Ground) != 0) program.SetGround(m_groundRect, m_groundLight);
        return program;
    }

    /// <summary>Variant k: its bits glossy, ground light map, textured and fogged, k / 16 the light slots' index.</summary>
    private LitProgram Program(int k) => m_lit[k] ??= new LitProgram((k & Glossy) != 0, (k & Ground) != 0, s_slots[k / PerSlots],
        (k & Textured) != 0, (k & Fogged) != 0);

    public void Dispose()
    {
        foreach (var program in m_lit) program?.Dispose();
        UnloadShader(Sky);
    }
}
