using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lanecraft.Engine.Raylib.Rendering;

/// <summary>
/// The GPU side of engine textures and render targets, created on first use. The widget drawing uses it too
/// (a raw image showing a render target, a sprite).
/// </summary>
public sealed unsafe class GpuTextures : IDisposable
{
    private readonly Dictionary<Texture, (Texture2D Gpu, int Version)> m_textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTarget, RenderTexture2D> m_targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTarget> m_released = new();

    /// <summary>The GPU texture of an engine texture, uploaded or refreshed as needed.</summary>
    public Texture2D Get(Texture texture)
    {
        if (m_textures.TryGetValue(texture, out var known))
        {
            if (texture.Unloaded)
            {
                UnloadTexture(known.Gpu);
                m_textures.Remove(texture);
                return default;
            }
            if (known.Version == texture.Version) return known.Gpu;
            var updated = known.Gpu;
            fixed (byte* p = texture.Pixels) UpdateTexture(updated, p);
            if (texture.Mipmaps) GenTextureMipmaps(ref updated);
            m_textures[texture] = (updated, texture.Version);
            return updated;
        }
        if (texture.Unloaded) return default;
        Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = LoadTextureFromImage(image);
        }
        if (texture.Mipmaps) GenTextureMipmaps(ref gpu);
        SetTextureFilter(gpu, texture.Mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        m_textures[texture] = (gpu, texture.Version);
        return gpu;
    }

    /// <summary>The render texture of a target, (re)created when missing or after it was released.</summary>
    public RenderTexture2D Get(RenderTarget target)
    {
        if (m_targets.TryGetValue(target, out var rt))
        {
            if (!target.Released) return rt;
            UnloadRenderTexture(rt);
            m_targets.Remove(target);
        }
        rt = LoadRenderTexture(target.Width, target.Height);
        SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        m_targets[target] = rt;
        target.Reacquire();
        return rt;
    }

    /// <summary>The colour texture of a target that has been drawn, for showing it in a widget.</summary>
    public bool TryGetTargetTexture(RenderTarget target, out Texture2D texture)
    {
        if (m_targets.TryGetValue(target, out var rt) && !target.Released)
        {
            texture = rt.Texture;
            return true;
        }
        texture = default;
        return false;
    }

    /// <summary>Frees the GPU memory of targets the game released.</summary>
    public void CollectReleased()
    {
        foreach (var target in m_targets.Keys)
        {
            if (target.Released) m_released.Add(target);
        }
        foreach (var target in m_released)
        {
            UnloadRenderTexture(m_targets[target]);
            m_targets.Remove(target);
        }
        m_released.Clear();
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in m_textures.Values) UnloadTexture(gpu);
        foreach (var rt in m_targets.Values) UnloadRenderTexture(rt);
        m_textures.Clear();
        m_targets.Clear();
    }
}
