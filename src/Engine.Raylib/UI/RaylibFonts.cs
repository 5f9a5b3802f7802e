using System.Numerics;
using Lanecraft.Engine.UI;
using Raylib_cs;

namespace Lanecraft.Engine.Raylib.UI;

/// <summary>
/// The game's typefaces from assets/fonts: metrics read once on the CPU (so text can be measured before a window
/// exists), glyph atlases rendered lazily at a few pixel sizes and picked per draw, so text stays crisp at any
/// scale. Missing font files fall back to raylib's built-in font with a warning.
/// </summary>
public sealed unsafe class RaylibFonts : ITextMeasurer, IDisposable
{
    /// <summary>Pixel sizes glyph atlases are made at; a draw uses the smallest one at least as big as the text.</summary>
    private static readonly int[] s_atlasSizes = [16, 22, 30, 40, 54, 72, 96];
    private const int MetricsSize = 128;

    private readonly Dictionary<FontFace, Face> m_faces = new();
    private readonly Logger m_log;
    private readonly string m_folder;
    private readonly int[] m_codepoints;

    public RaylibFonts(Logger log, string? folder = null)
    {
        m_log = log;
        m_folder = folder ?? DefaultFolder;
        m_codepoints = Codepoints();
        Add(UiFonts.TextFamily, false, false, "Inter-Regular.otf", 0f);
        Add(UiFonts.TextFamily, true, false, "Inter-Bold.otf", 0f);
        Add(UiFonts.TextFamily, false, true, "Inter-Italic.otf", 0f);
        Add(UiFonts.TextFamily, true, true, "Inter-BoldItalic.otf", 0f);
        // The display face has no italic: its italics are slanted by drawing.
        Add(UiFonts.DisplayFamily, false, false, "LeagueSpartan-Bold.otf", 0f);
        Add(UiFonts.DisplayFamily, true, false, "LeagueSpartan-Black.otf", 0f);
        Add(UiFonts.DisplayFamily, false, true, "LeagueSpartan-Bold.otf", 0.2f);
        Add(UiFonts.DisplayFamily, true, true, "LeagueSpartan-Black.otf", 0.2f);
    }

    public float MeasureWidth(FontFace face, ReadOnlySpan<char> text, float size)
    {
        var f = Find(face);
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            w += f.Advance(cp);
        }
        return w * size;
    }

    /// <summary>The face for drawing, and its slant (x shift per unit of height) for faces drawn slanted.</summary>
    internal Face Find(FontFace face) =>
        m_faces.TryGetValue(face, out var f) ? f :
        m_faces.TryGetValue(face with { Italic = false }, out f) ? f :
        m_faces.TryGetValue(new FontFace(UiFonts.TextFamily, face.Bold, face.Italic), out f) ? f :
        m_faces[new FontFace(UiFonts.TextFamily, false, false)];

    public void Dispose()
    {
        foreach (var f in m_faces.Values) f.Dispose();
        m_faces.Clear();
    }

    private void Add(string family, bool bold, bool italic, string file, float slant)
    {
        var path = Path.Combine(m_folder, file);
        byte[]? bytes = null;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (IOException e)
        {
            m_log.Warning($"Font {path} could not be read ({e.Message}); using the built-in font.");
        }
        catch (UnauthorizedAccessException e)
        {
            m_log.Warning($"Font {path} could not be read ({e.Message}); using the built-in font.");
        }
        m_faces[new FontFace(family, bold, italic)] = new Face(bytes, m_codepoints, slant);
    }

    /// <summary>Where the game's font files are shipped.</summary>
    internal static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    /// <summary>The characters the game's atlases hold: Latin with its accents, Cyrillic, and the punctuation and arrows the screens use.</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 0x180; c++) list.Add(c);
        for (int c = 0x400; c < 0x460; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193]);
        return list.ToArray();
    }

    /// <summary>One typeface: the font file, advances per code point (in em) and the atlases made so far.</summary>
    internal sealed class Face : IDisposable
    {
        private readonly byte[]? m_bytes;
        private readonly int[] m_codepoints;
        private readonly Dictionary<int, float> m_advances = new();
        private readonly Font?[] m_atlases = new Font?[s_atlasSizes.Length];
        private readonly Vector2[] m_whiteUvs = new Vector2[s_atlasSizes.Length];
        private readonly float m_fallbackAdvance = 0.5f;

        public Face(byte[]? bytes, int[] codepoints, float slant)
        {
            m_bytes = bytes;
            m_codepoints = codepoints;
            Slant = slant;
            if (bytes is null) return;
            GlyphInfo* glyphs;
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            fixed (byte* data = bytes)
            fixed (int* cps = codepoints)
                glyphs = Raylib_cs.Raylib.LoadFontData(data, bytes.Length, MetricsSize, cps, codepoints.Length, FontType.Default);
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (glyphs is null) return;
            for (int i = 0; i < codepoints.Length; i++) m_advances[glyphs[i].Value] = glyphs[i].AdvanceX / (float)MetricsSize;
            Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (m_advances.TryGetValue('?', out float q)) m_fallbackAdvance = q;
        }

        public float Slant { get; }

        public float Advance(int codepoint)
        {
            if (m_advances.TryGetValue(codepoint, out float a)) return a;
            return m_bytes is null ? (codepoint == ' ' ? 0.3f : 0.55f) : m_fallbackAdvance;
        }

        /// <summary>
        /// The atlas for text drawn <paramref name="pixelSize"/> pixels tall, and where in it a patch of opaque white
        /// sits, so flat shapes can be drawn from the same texture without breaking raylib's batch; needs a window.
        /// </summary>
        public (Font Font, Vector2 WhiteUv) Atlas(float pixelSize)
        {
            int bucket = s_atlasSizes.Length - 1;
            for (int i = 0; i < s_atlasSizes.Length; i++)
            {
                if (s_atlasSizes[i] >= pixelSize * 0.95f)
                {
                    bucket = i;
                    break;
                }
            }
            if (m_atlases[bucket] is { } made) return (made, m_whiteUvs[bucket]);
            Font font;
            Vector2 white = new(-1f);
            if (m_bytes is null)
            {
                font = Raylib_cs.Raylib.GetFontDefault();
            }
            else
            {
                int px = s_atlasSizes[bucket];
                const int padding = 4;
                // Accented capitals stand taller than the nominal size; raylib warns about each one, which is noise here.
                Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
                GlyphInfo* glyphs;
                fixed (byte* data = m_bytes)
                fixed (int* cps = m_codepoints)
                    glyphs = Raylib_cs.Raylib.LoadFontData(data, m_bytes.Length, px, cps, m_codepoints.Length, FontType.Default);
                Rectangle* recs = null;
                var image = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, m_codepoints.Length, px, padding, 0);
                Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                int glyphRows = image.Height;
                Raylib_cs.Raylib.ImageResizeCanvas(ref image, image.Width, glyphRows + 4, 0, 0, new Raylib_cs.Color(0, 0, 0, 0));
                Raylib_cs.Raylib.ImageDrawRectangle(ref image, 0, glyphRows, 4, 4, Raylib_cs.Color.White);
                var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
                Raylib_cs.Raylib.UnloadImage(image);
                Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                font = new Font
                {
                    BaseSize = px,
                    GlyphCount = m_codepoints.Length,
                    GlyphPadding = padding,
                    Texture = texture,
                    Recs = recs,
                    Glyphs = glyphs,
                };
                white = new Vector2(2f / texture.Width, (glyphRows + 2f) / texture.Height);
            }
            m_atlases[bucket] = font;
            m_whiteUvs[bucket] = white;
            return (font, white);
        }

        public void Dispose()
        {
            if (m_bytes is null) return;
            for (int i = 0; i < m_atlases.Length; i++)
            {
                if (m_atlases[i] is { } f) Raylib_cs.Raylib.UnloadFont(f);
                m_atlases[i] = null;
            }
        }
    }
}
