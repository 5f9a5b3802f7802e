/*
 * Runs one shader twice over a render texture, first along x into a scratch texture and then along
 * y back into the original. Apply works out the offsets and owns the scratch, which it keeps
 * between calls; Pass does one full-size draw. Dispose frees both the shader and the scratch.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lanecraft.Engine.Raylib.Rendering;

/// <summary>Blurs a render texture in place: across into a scratch texture, then down back into it.</summary>
internal sealed unsafe class BlurPass : IDisposable
{
    private readonly Shader m_shader;
    private readonly int m_step, m_vignette;
    private RenderTexture2D m_scratch;

    public BlurPass()
    {
        m_shader = LoadShaderFromMemory(ShaderSources.ScreenVertex, ShaderSources.BlurFragment);
        m_step = GetShaderLocation(m_shader, "step");
        m_vignette = GetShaderLocation(m_shader, "vignette");
    }

    public void Apply(RenderTexture2D target, BlurEffect effect)
    {
        if (!IsShaderValid(m_shader)) return;
        int w = target.Texture.Width, h = target.Texture.Height;
        // The scratch is made on first use, when its Id is still 0, and remade whenever the
        // target's size changes.
        if (m_scratch.Id == 0 || m_scratch.Texture.Width != w || m_scratch.Texture.Height != h)
        {
            if (m_scratch.Id != 0) UnloadRenderTexture(m_scratch);
            m_scratch = LoadRenderTexture(w, h);
            SetTextureFilter(m_scratch.Texture, TextureFilter.Bilinear);
        }
        // Texture coordinates run 0..1, so pixels are divided by the size: radius 8 on a width of
        // 1280 gives 2 / 1280. A negative radius counts as 0.
        float spread = MathF.Max(effect.Radius, 0f) / 4f;
        Pass(target.Texture, m_scratch, new Vector2(spread / w, 0f), 0f);
        // The first pass gets 0 so that the vignette is applied once.
        Pass(m_scratch.Texture, target, new Vector2(0f, spread / h), Maths.Clamp01(effect.Vignette));
    }

    private void Pass(Texture2D source, RenderTexture2D into, Vector2 step, float vignette)
    {
        SetShaderValue(m_shader, m_step, &step, ShaderUniformDataType.Vec2);
        SetShaderValue(m_shader, m_vignette, &vignette, ShaderUniformDataType.Float);
        BeginTextureMode(into);
        BeginShaderMode(m_shader);
        // Both are render textures, stored bottom-up: a negative source height keeps the picture upright.
        DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, into.Texture.Width, into.Texture.Height),
            Vector2.Zero, 0f, Raylib_cs.Color.White);
        EndShaderMode();
        EndTextureMode();
    }

    public void Dispose()
    {
        if (m_scratch.Id != 0) UnloadRenderTexture(m_scratch);
        UnloadShader(m_shader);
    }
}
