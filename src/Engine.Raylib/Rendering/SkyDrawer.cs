using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lanecraft.Engine.Raylib.Rendering;

/// <summary>Draws the sky behind the scene, over the part of the screen where it can be seen.</summary>
internal sealed unsafe class SkyDrawer
{
    /// <summary>
    /// How far below the horizon the sky still changes (the sine of the angle): lower, it is the ground colour and
    /// nothing else, which the view is cleared to, so the sky is drawn only above this line.
    /// </summary>
    public const float GroundBelow = 0.04f;

    private readonly Shader m_shader;
    private readonly int m_viewport, m_forward, m_right, m_up, m_tanHalf, m_zenith, m_horizon, m_ground, m_sunDir, m_sunColor,
        m_sunCos, m_coverage, m_cloudColor, m_stars, m_time;

    public SkyDrawer(Shader shader)
    {
        m_shader = shader;
        m_viewport = GetShaderLocation(shader, "viewport");
        m_forward = GetShaderLocation(shader, "camForward");
        m_right = GetShaderLocation(shader, "camRight");
        m_up = GetShaderLocation(shader, "camUp");
        m_tanHalf = GetShaderLocation(shader, "tanHalf");
        m_zenith = GetShaderLocation(shader, "zenith");
        m_horizon = GetShaderLocation(shader, "horizon");
        m_ground = GetShaderLocation(shader, "ground");
        m_sunDir = GetShaderLocation(shader, "sunDirection");
        m_sunColor = GetShaderLocation(shader, "sunColor");
        m_sunCos = GetShaderLocation(shader, "sunCos");
        m_coverage = GetShaderLocation(shader, "coverage");
        m_cloudColor = GetShaderLocation(shader, "cloudColor");
        m_stars = GetShaderLocation(shader, "stars");
        m_time = GetShaderLocation(shader, "time");
    }

    /// <summary>
    /// Fills the uncovered pixels of the current target (<paramref name="width"/> × <paramref name="height"/>) with
    /// the sky; call in 2D, after the opaque scene, so covered pixels are rejected by the depth test before shading.
    /// With <paramref name="aboveGround"/> (the view was cleared to the sky's ground colour) only the part of the
    /// screen above <see cref="GroundBelow"/> is drawn: a camera looking at the road sees sky in a strip at the top.
    /// </summary>
    public void Draw(Skybox sky, in ViewInfo view, int width, int height, float time, bool aboveGround)
    {
        var viewport = new Vector4(0, 0, width, height);
        SetShaderValue(m_shader, m_viewport, &viewport, ShaderUniformDataType.Vec4);
        Set(m_forward, view.Forward);
        Set(m_right, view.Right);
        Set(m_up, view.Up);
        var tan = new Vector2(view.TanHalfX, view.TanHalfY);
        SetShaderValue(m_shader, m_tanHalf, &tan, ShaderUniformDataType.Vec2);
        Set(m_zenith, sky.ZenithColor.Rgb());
        Set(m_horizon, sky.HorizonColor.Rgb());
        Set(m_ground, sky.GroundColor.Rgb());
        Set(m_sunDir, Vector3.Normalize(sky.SunDirection));
        Set(m_sunColor, sky.SunColor.Rgb());
        float sunCos = MathF.Cos(sky.SunSize * Maths.Deg2Rad);
        SetShaderValue(m_shader, m_sunCos, &sunCos, ShaderUniformDataType.Float);
        float coverage = sky.CloudCoverage;
        SetShaderValue(m_shader, m_coverage, &coverage, ShaderUniformDataType.Float);
        Set(m_cloudColor, sky.CloudColor.Rgb());
        float stars = sky.StarBrightness;
        SetShaderValue(m_shader, m_stars, &stars, ShaderUniformDataType.Float);
        SetShaderValue(m_shader, m_time, &time, ShaderUniformDataType.Float);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        BeginShaderMode(m_shader);
        if (aboveGround) DrawAboveGround(view, width, height);
        else DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The screen clipped to where a view ray may rise above <see cref="GroundBelow"/>. A ray through screen point
    /// (x, y) in -1..1 is F + R·x·tanX + U·y·tanY, so its height is linear on the screen; held against the longest
    /// ray's length (the corners'), the line errs on the side of drawing more.
    /// </summary>
    private static void DrawAboveGround(in ViewInfo view, int width, int height)
    {
        float longest = MathF.Sqrt(1f + view.TanHalfX * view.TanHalfX + view.TanHalfY * view.TanHalfY);
        float ax = view.Right.Y * view.TanHalfX, ay = view.Up.Y * view.TanHalfY, c = view.Forward.Y + GroundBelow * longest;
        // The screen's corners in pixels (y down) and how far above the line each is.
        Span<Vector2> corners = stackalloc Vector2[] { new(0, 0), new(width, 0), new(width, height), new(0, height) };
        Span<Vector2> clipped = stackalloc Vector2[5];
        int count = 0;
        for (int i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            float da = Above(a), db = Above(b);
            if (da >= 0f) clipped[count++] = a;
            if ((da >= 0f) != (db >= 0f)) clipped[count++] = Vector2.Lerp(a, b, da / (da - db));
        }
        if (count < 3) return;
        Rlgl.DisableBackfaceCulling();
        for (int i = 1; i + 1 < count; i++) DrawTriangle(clipped[0], clipped[i], clipped[i + 1], Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        float Above(Vector2 p) => c + ax * (2f * p.X / width - 1f) + ay * (1f - 2f * p.Y / height);
    }

    private void Set(int location, Vector3 value) => SetShaderValue(m_shader, location, &value, ShaderUniformDataType.Vec3);
}
