/*
 * Looks up the sky shader's uniform locations once, then on each draw turns a Skybox and a
 * ViewInfo into uniform values and covers the target with one rectangle. The view goes over as
 * three axes and two half-angle tangents, from which the shader rebuilds a ray per pixel. The
 * rectangle is tested against depth already in the target, so the opaque scene has to come first.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lanecraft.Engine.Raylib.Rendering;

/// <summary>Draws the sky as one full-screen pass behind the scene.</summary>
internal sealed unsafe class SkyDrawer
{
    private readonly Shader m_shader;
    private readonly int m_viewport, m_forward, m_right, m_up, m_tanHalf, m_zenith, m_horizon, m_ground, m_sunDir, m_sunColor,
        m_sunCos, m_coverage, m_cloudColor, m_stars, m_time;

    public SkyDrawer(Shader shader)
    {
        m_shader = shader;
        // The names must match the shader's uniforms exactly: a missing one gives location -1, and
        // values set there are silently ignored.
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
    /// </summary>
    public void Draw(Skybox sky, in ViewInfo view, int width, int height, float time)
    {
        // Corner, then size, in pixels. The shader maps pixels to -1..1 with these: in a target
        // 1280 wide, x = 640 gives 0.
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
        // Unit length, because the shader reads its dot product with the view ray as a cosine.
        Set(m_sunDir, Vector3.Normalize(sky.SunDirection));
        Set(m_sunColor, sky.SunColor.Rgb());
        // The disc's angular radius in degrees becomes a cosine threshold: 2 gives about 0.9994,
        // and a larger size lowers it, widening the disc.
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
        DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        EndShaderMode();
        // Queued geometry takes the state in force when it is drawn, so the batch goes out before
        // blending and depth writes return. Depth testing stays on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
    }

    private void Set(int location, Vector3 value) => SetShaderValue(m_shader, location, &value, ShaderUniformDataType.Vec3);
}
