using Lanecraft.Engine.Raylib.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lanecraft.Engine.Raylib.Rendering;

/// <summary>
/// The typeface of text standing in the world (gate balloons, signs, names over cars): the game's bold text face
/// rendered large once, with mipmaps and trilinear filtering, so a word a few pixels high far down the road stays
/// whole instead of losing strokes the way raylib's one-pixel built-in font does. Falls back to that font, with a
/// warning, when the file cannot be read.
/// </summary>
internal sealed unsafe class WorldFont : IDisposable
{
    private const string File = "Inter-Bold.otf";
    private const int PixelSize = 64;

    private readonly bool m_loaded;

    public WorldFont(Logger log, string? folder = null)
    {
        string path = Path.Combine(folder ?? RaylibFonts.DefaultFolder, File);
        byte[] bytes;
        try
        {
            bytes = System.IO.File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Font {path} could not be read ({e.Message}); world text uses the built-in font.");
            Font = GetFontDefault();
            return;
        }
        int[] codepoints = RaylibFonts.Codepoints();
        SetTraceLogLevel(TraceLogLevel.Error);
        var font = LoadFontFromMemory(".otf", bytes, PixelSize, codepoints, codepoints.Length);
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (font.Texture.Id == 0 || font.Glyphs == null)
        {
            log.Warning($"Font {path} could not be loaded; world text uses the built-in font.");
            Font = GetFontDefault();
            return;
        }
        var texture = font.Texture;
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        font.Texture = texture;
        Font = font;
        m_loaded = true;
    }

    public Font Font { get; }

    public void Dispose()
    {
        if (m_loaded) UnloadFont(Font);
    }
}
