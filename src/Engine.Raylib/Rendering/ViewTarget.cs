using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lanecraft.Engine.Raylib.Rendering;

/// <summary>
/// Where a frame's 3D views are drawn: straight into the window; into a smaller texture scaled up to it (the render
/// scale); or, with anti-aliasing, into a multisampled buffer at the render size that is resolved into the window or
/// into that texture. The window itself never multisamples, so the widgets drawn after the views cost one sample a
/// pixel and anti-aliasing follows the quality level from one frame to the next.
/// </summary>
internal sealed unsafe class ViewTarget : IDisposable
{
    private const uint Framebuffer = 0x8D40;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Renderbuffer = 0x8D41;
    private const uint Rgba8 = 0x8058;
    private const uint Depth24 = 0x81A6;
    private const uint MaxSamplesQuery = 0x8D57;
    private const uint ColorBit = 0x4000;
    private const uint DepthBit = 0x100;
    private const uint Nearest = 0x2600;
    private const uint Linear = 0x2601;

    private readonly delegate* unmanaged<int, uint*, void> m_genRenderbuffers;
    private readonly delegate* unmanaged<int, uint*, void> m_deleteRenderbuffers;
    private readonly delegate* unmanaged<uint, uint, void> m_bindRenderbuffer;
    private readonly delegate* unmanaged<uint, int, uint, int, int, void> m_storageMultisample;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> m_blit;
    private readonly int m_maxSamples;
    private RenderTexture2D m_scaled;
    private Buffer m_multisampled;
    private Buffer m_probe;
    private int m_width, m_height, m_renderWidth, m_renderHeight, m_samples;
    private bool m_bound;
    private bool m_active;

    public ViewTarget(SystemGl gl)
    {
        m_genRenderbuffers = (delegate* unmanaged<int, uint*, void>)gl.Find("glGenRenderbuffers");
        m_deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)gl.Find("glDeleteRenderbuffers");
        m_bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)gl.Find("glBindRenderbuffer");
        m_storageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)gl.Find("glRenderbufferStorageMultisample");
        m_blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)gl.Find("glBlitFramebuffer");
        var getIntegerv = (delegate* unmanaged<uint, int*, void>)gl.Find("glGetIntegerv");
        if (m_blit == null || m_genRenderbuffers == null || m_deleteRenderbuffers == null || m_bindRenderbuffer == null || m_storageMultisample == null || getIntegerv == null)
            return;
        int max = 0;
        getIntegerv(MaxSamplesQuery, &max);
        m_maxSamples = max;
    }

    /// <summary>
    /// Makes the views of this frame draw at <paramref name="renderWidth"/> × <paramref name="renderHeight"/> with
    /// <paramref name="samples"/> samples a pixel (as far as the driver allows), for a window of
    /// <paramref name="width"/> × <paramref name="height"/>.
    /// </summary>
    public void Begin(int width, int height, int renderWidth, int renderHeight, int samples)
    {
        m_active = true;
        m_width = width;
        m_height = height;
        m_renderWidth = renderWidth;
        m_renderHeight = renderHeight;
        m_samples = samples <= 0 ? 0 : Math.Min(samples, m_maxSamples);
        if (m_samples > 0 && !EnsureMultisampled()) m_samples = 0;
        if (Scaled) EnsureScaled();
        Resume();
    }

    private bool Scaled => m_renderWidth != m_width || m_renderHeight != m_height;

    /// <summary>Leaves the view's buffer (for a camera that draws into a texture of its own).</summary>
    public void Suspend()
    {
        if (!m_bound) return;
        EndTextureMode();
        m_bound = false;
    }

    /// <summary>Draws into the view's buffer again.</summary>
    public void Resume()
    {
        if (m_bound || !m_active) return;
        if (m_samples > 0) BeginTextureMode(m_multisampled.Target);
        else if (Scaled) BeginTextureMode(m_scaled);
        else return;
        m_bound = true;
    }

    /// <summary>Puts the drawn views into the window: resolves the samples and scales the picture up. Returns the full-screen passes used.</summary>
    public int End()
    {
        if (!m_active) return 0;
        m_active = false;
        Suspend();
        int passes = 0;
        if (m_samples > 0)
        {
            Rlgl.BindFramebuffer(ReadFramebuffer, m_multisampled.Target.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, Scaled ? m_scaled.Id : 0u);
            m_blit(0, 0, m_renderWidth, m_renderHeight, 0, 0, m_renderWidth, m_renderHeight, ColorBit, Nearest);
            Rlgl.BindFramebuffer(Framebuffer, 0);
            passes++;
        }
        if (Scaled)
        {
            Rlgl.BindFramebuffer(ReadFramebuffer, m_scaled.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            m_blit(0, 0, m_renderWidth, m_renderHeight, 0, 0, m_width, m_height, ColorBit, Linear);
            Rlgl.BindFramebuffer(Framebuffer, 0);
            passes++;
        }
        return passes;
    }

    /// <summary>
    /// Makes the depth of a square of <paramref name="radius"/> pixels round (x, y) (from the bottom left) readable
    /// with glReadPixels: a multisampled buffer cannot be read, so the square is resolved into a plain one first.
    /// Call <see cref="EndDepthReads"/> before drawing on.
    /// </summary>
    public void ExposeDepth(int x, int y, int radius)
    {
        if (!m_active || m_samples == 0 || !EnsureProbe()) return;
        int x0 = Math.Max(0, x - radius), y0 = Math.Max(0, y - radius);
        int x1 = Math.Min(m_renderWidth, x + radius + 1), y1 = Math.Min(m_renderHeight, y + radius + 1);
        if (x1 <= x0 || y1 <= y0) return;
        Rlgl.BindFramebuffer(ReadFramebuffer, m_multisampled.Target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, m_probe.Target.Id);
        m_blit(x0, y0, x1, y1, x0, y0, x1, y1, DepthBit, Nearest);
        Rlgl.BindFramebuffer(ReadFramebuffer, m_probe.Target.Id);
    }

    public void EndDepthReads()
    {
        if (m_active && m_samples > 0 && m_bound) Rlgl.BindFramebuffer(Framebuffer, m_multisampled.Target.Id);
    }

    private void EnsureScaled()
    {
        if (m_scaled.Id != 0 && m_scaled.Texture.Width == m_renderWidth && m_scaled.Texture.Height == m_renderHeight) return;
        if (m_scaled.Id != 0) UnloadRenderTexture(m_scaled);
        m_scaled = LoadRenderTexture(m_renderWidth, m_renderHeight);
        SetTextureFilter(m_scaled.Texture, TextureFilter.Bilinear);
    }

    private bool EnsureMultisampled()
    {
        if (m_multisampled.Fits(m_renderWidth, m_renderHeight, m_samples)) return true;
        Release(ref m_multisampled);
        m_multisampled = Create(m_renderWidth, m_renderHeight, m_samples, withColor: true);
        return m_multisampled.Target.Id != 0;
    }

    private bool EnsureProbe()
    {
        if (m_probe.Fits(m_renderWidth, m_renderHeight, 0)) return true;
        Release(ref m_probe);
        m_probe = Create(m_renderWidth, m_renderHeight, 0, withColor: false);
        return m_probe.Target.Id != 0;
    }

    /// <summary>A framebuffer of render buffers (colour and depth, or depth alone) with that many samples; an empty one when the driver refuses.</summary>
    private Buffer Create(int width, int height, int samples, bool withColor)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint color = withColor ? Storage(Rgba8, width, height, samples) : 0;
        uint depth = Storage(Depth24, width, height, samples);
        if (withColor) Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        var buffer = new Buffer
        {
            Target = new RenderTexture2D { Id = fbo, Texture = new Texture2D { Width = width, Height = height } },
            Color = color,
            Samples = samples,
        };
        if (Rlgl.FramebufferComplete(fbo)) return buffer;
        Release(ref buffer);
        return default;
    }

    private uint Storage(uint format, int width, int height, int samples)
    {
        uint id;
        m_genRenderbuffers(1, &id);
        m_bindRenderbuffer(Renderbuffer, id);
        m_storageMultisample(Renderbuffer, samples, format, width, height);
        m_bindRenderbuffer(Renderbuffer, 0);
        return id;
    }

    /// <summary>Frees a buffer; raylib frees the depth buffer attached with the framebuffer.</summary>
    private void Release(ref Buffer buffer)
    {
        if (buffer.Target.Id != 0) Rlgl.UnloadFramebuffer(buffer.Target.Id);
        uint color = buffer.Color;
        if (color != 0) m_deleteRenderbuffers(1, &color);
        buffer = default;
    }

    public void Dispose()
    {
        Suspend();
        if (m_scaled.Id != 0) UnloadRenderTexture(m_scaled);
        Release(ref m_multisampled);
        Release(ref m_probe);
    }

    private struct Buffer
    {
        public RenderTexture2D Target;
        public uint Color;
        public int Samples;

        public readonly bool Fits(int width, int height, int samples) =>
            Target.Id != 0 && Target.Texture.Width == width && Target.Texture.Height == height && Samples == samples;
    }
}
