/*
 * Generates two radial gradients and uploads them at construction, so it needs a current GL
 * context, and owns both textures until Dispose.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lanecraft.Engine.Raylib.Rendering;

/// <summary>The few textures the renderer makes itself: a soft round glow and a shadow blob.</summary>
internal sealed class SpriteTextures : IDisposable
{
    public SpriteTextures()
    {
        Glow = Radial(64, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0), 0.05f);
        Shadow = Radial(64, new Raylib_cs.Color(0, 0, 0, 255), new Raylib_cs.Color(0, 0, 0, 0), 0.35f);
    }

    public Texture2D Glow { get; }

    public Texture2D Shadow { get; }

    /// <summary>
    /// Density is the share of the radius that stays fully inner: 0.35 of 32 pixels keeps about 11
    /// solid. The pixels are freed once uploaded.
    /// </summary>
    private static Texture2D Radial(int size, Raylib_cs.Color inner, Raylib_cs.Color outer, float density)
    {
        var image = GenImageGradientRadial(size, size, density, inner, outer);
        var texture = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    public void Dispose()
    {
        UnloadTexture(Glow);
        UnloadTexture(Shadow);
    }
}
