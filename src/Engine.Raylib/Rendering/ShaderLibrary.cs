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
/// comes in variants (matte or glossy; with the ground light map or not; with 0, 1, 2 or 8 light slots), each made
/// the first time it is needed; a view picks the map and the slots once (<see cref="BeginView"/>), each draw
/// picks matte or glossy (<see cref="ProgramFor"/>).
/// </summary>
internal sealed unsafe class ShaderLibrary : IDisposable
{
    /// <summary>A local light's strength in full daylight, against its strength at night.</summary>
    public const float DaylightStrength = 0.15f;

    private static readonly int[] s_slots = [0, 1, 2, LightSelection.Capacity];
    private readonly LitProgram?[] m_lit = new LitProgram?[2 * 2 * 4];
    private readonly Vector4[] m_lightPositions = new Vector4[LightSelection.Capacity];
    private readonly Vector4[] m_lightColors = new Vector4[LightSelection.Capacity];
    private readonly Vector4[] m_lightDirections = new Vector4[LightSelection.Capacity];
    private int m_view;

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
    public void BeginView(SceneLighting lighting, Color skyColor, bool fog, Vector3 viewPos, LightSelection lights,
        GroundLightMap? map, Texture2D mapTexture, Texture2D none, float darkness)
    {
        bool ground = map is not null && mapTexture.Id != 0 && darkness > 0f;
        int count = lights.Count;
        int slots = 0;
        while (s_slots[slots] < count) slots++;
        m_view = (ground ? 2 : 0) + slots * 4;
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
        var rect = ground ? new Vector4(map!.Origin.X, map.Origin.Y, 1f / map.Extent.X, 1f / map.Extent.Y) : Vector4.Zero;
        var groundLight = ground ? new Vector3(map!.Scale * darkness, map.Height, map.Reach) : Vector3.Zero;
        float density = fog ? lighting.FogDensity : 0f;
        for (int glossy = 0; glossy < 2; glossy++)
        {
            var program = Program(m_view + glossy);
            program.SetFrame(lighting, skyColor, density, viewPos);
            program.SetLights(m_lightPositions, m_lightColors, m_lightDirections, s_slots[slots]);
            if (ground) program.SetGround(rect, groundLight);
        }
    }

    /// <summary>The variant of this view for a matte or a glossy material.</summary>
    public LitProgram ProgramFor(bool glossy) => Program(m_view + (glossy ? 1 : 0));

    /// <summary>Variant k: bit 0 glossy, bit 1 the ground light map, k / 4 the light slots' index.</summary>
    private LitProgram Program(int k) => m_lit[k] ??= new LitProgram((k & 1) != 0, (k & 2) != 0, s_slots[k / 4]);

    public void Dispose()
    {
        foreach (var program in m_lit) program?.Dispose();
        UnloadShader(Sky);
    }
}
