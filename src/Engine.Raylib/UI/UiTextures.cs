/*
 * Keeps one GPU texture per Texture: Get uploads on a miss and uploads again when Version differs
 * from the stored one. Sweep frees entries marked Unloaded, and Dispose frees the rest. All three
 * need the window's GL context, so dispose this before the window closes.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lanecraft.Engine.Raylib.UI;

/// <summary>The GPU copies of the textures images show, uploaded on first use and refreshed when the pixels change.</summary>
internal sealed unsafe class UiTextures : IDisposable
{
    private readonly Dictionary<Texture, (Texture2D Gpu, int Version)> m_uploaded = new();

    public Texture2D Get(Texture texture)
    {
        if (m_uploaded.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                // Overwrites the GPU texture in place, so handles returned earlier stay valid; the
                // pixels must still match the size first uploaded.
                fixed (byte* p = texture.Pixels) RL.UpdateTexture(entry.Gpu, p);
                m_uploaded[texture] = (entry.Gpu, texture.Version);
            }
            return entry.Gpu;
        }
        Texture2D gpu;
        // Pinned only during the upload, as raylib keeps no pointer to the pixels.
        fixed (byte* p = texture.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(gpu, TextureFilter.Bilinear);
        m_uploaded[texture] = (gpu, texture.Version);
        return gpu;
    }

    /// <summary>Frees the GPU copies of textures the game unloaded.</summary>
    public void Sweep()
    {
        foreach (var (texture, entry) in m_uploaded)
        {
            if (!texture.Unloaded) continue;
            RL.UnloadTexture(entry.Gpu);
            // Dictionary allows removal while enumerating; adding an entry here would make the
            // loop throw.
            m_uploaded.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var entry in m_uploaded.Values) RL.UnloadTexture(entry.Gpu);
        m_uploaded.Clear();
    }
}
