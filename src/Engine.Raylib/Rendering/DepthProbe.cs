namespace Lanecraft.Engine.Raylib.Rendering;

/// <summary>
/// Reads a few depth values back from the framebuffer just drawn, to tell whether a lens flare's source is
/// hidden behind something. raylib has no call for it, so this asks the system's OpenGL library directly;
/// where that library cannot be found, every flare counts as visible.
/// </summary>
internal sealed unsafe class DepthProbe
{
    private const uint DepthComponent = 0x1902;
    private const uint Float = 0x1406;

    private readonly delegate* unmanaged<int, int, int, int, uint, uint, void*, void> m_readPixels;

    public DepthProbe(SystemGl gl) => m_readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)gl.Find("glReadPixels");

    public bool Available => m_readPixels != null;

    /// <summary>How far from the pixel asked about the probe reads, in pixels.</summary>
    public const int Reach = 4;

    /// <summary>
    /// The share of a 3 × 3 patch around a pixel (x, y from the top left of a target of that height) whose
    /// depth is at least <paramref name="sourceDepth"/> (window depth 0..1), i.e. not in front of the source.
    /// </summary>
    public float Visibility(int x, int y, int width, int height, float sourceDepth)
    {
        if (!Available) return 1f;
        // The whole patch in one read: each read waits on the rasteriser, which is what costs.
        const int side = 2 * Reach + 1;
        int left = Math.Max(0, x - Reach), bottom = Math.Max(0, height - 1 - y - Reach);
        int right = Math.Min(width - 1, x + Reach), top = Math.Min(height - 1, height - 1 - y + Reach);
        if (right < left || top < bottom) return 0f;
        var depths = stackalloc float[side * side];
        m_readPixels(left, bottom, right - left + 1, top - bottom + 1, DepthComponent, Float, depths);
        int seen = 0, total = 0;
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int px = x + dx * Reach, py = height - 1 - (y + dy * Reach);
                if (px < left || py < bottom || px > right || py > top) continue;
                total++;
                if (depths[(py - bottom) * (right - left + 1) + px - left] >= sourceDepth) seen++;
            }
        }
        return total == 0 ? 0f : (float)seen / total;
    }
}
