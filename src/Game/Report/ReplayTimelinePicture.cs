using Lanecraft.Engine;
using Lanecraft.Platform.Traffic;

namespace Lanecraft.Game.Report;

/// <summary>
/// The timeline under a replay, drawn into a texture: the car's speed (white) against the lane's limit (red) over
/// the clip, the moment of the fault, and along the bottom what the fault's light showed, when there was one.
/// </summary>
public static class ReplayTimelinePicture
{
    public const int StripHeight = 18;
    private static readonly Color Back = new(0.07f, 0.08f, 0.11f, 1f);
    private static readonly Color Grid = new(1f, 1f, 1f, 0.07f);
    private static readonly Color Speed = new(0.95f, 0.97f, 1f, 1f);
    private static readonly Color Limit = new(1f, 0.3f, 0.28f, 1f);
    private static readonly Color Fault = new(1f, 0.75f, 0.3f, 1f);

    /// <summary>Draws the clip and returns the top of the speed scale (km/h), a multiple of 10.</summary>
    public static float Draw(Texture texture, ReplayClip clip)
    {
        var tape = clip.Tape;
        int w = texture.Width, h = texture.Height;
        bool strip = clip.LightIndex >= 0 && clip.LightIndex < tape.Lights;
        int graphH = strip ? h - StripHeight - 4 : h;
        Fill(texture, 0, 0, w, h, Back);
        float top = 30f;
        for (int i = 0; i < tape.Count; i++) top = MathF.Max(top, MathF.Max(tape[i].SpeedKmh, tape[i].LimitKmh) * 1.15f);
        top = MathF.Ceiling(top / 10f) * 10f;
        for (float v = 10f; v < top; v += 10f) Fill(texture, 0, Row(v, top, graphH), w, 1, Grid);
        float first = tape.FirstTime, span = MathF.Max(tape.Duration, 1e-3f);
        int lastSpeed = -1, lastLimit = -1;
        for (int x = 0; x < w; x++)
        {
            float t = first + span * x / (w - 1);
            int i = Math.Clamp(tape.IndexAtOrAfter(t), 0, Math.Max(tape.Count - 1, 0));
            if (tape.Count == 0) break;
            ref var s = ref tape[i];
            int limit = s.LimitKmh > 0f ? Row(s.LimitKmh, top, graphH) : -1;
            if (limit >= 0) Column(texture, x, lastLimit >= 0 ? lastLimit : limit, limit, 2, Limit);
            lastLimit = limit;
            int speed = Row(s.SpeedKmh, top, graphH);
            Column(texture, x, lastSpeed >= 0 ? lastSpeed : speed, speed, 2, Speed);
            lastSpeed = speed;
            if (strip) Fill(texture, x, h - StripHeight, 1, StripHeight, LightColor((SignalState)tape.LightStates(i)[clip.LightIndex]));
        }
        int fault = (int)MathF.Round((clip.FaultTime - first) / span * (w - 1));
        if (fault >= 0 && fault < w) Fill(texture, Math.Max(0, fault - 1), 0, 3, h, Fault);
        texture.MarkChanged();
        return top;
    }

    public static Color LightColor(SignalState state) => state switch
    {
        SignalState.Red => new Color(0.9f, 0.15f, 0.12f),
        SignalState.Amber => new Color(1f, 0.65f, 0.1f),
        SignalState.Green => new Color(0.2f, 0.8f, 0.35f),
        _ => new Color(0.25f, 0.27f, 0.32f),
    };

    /// <summary>The picture row (from the top) of a speed on a scale up to top.</summary>
    private static int Row(float kmh, float top, int height) => Math.Clamp((int)MathF.Round((1f - kmh / top) * (height - 3)) + 1, 0, height - 1);

    /// <summary>A vertical run joining the previous column's value to this one's, so steep changes stay connected.</summary>
    private static void Column(Texture texture, int x, int from, int to, int thickness, Color color)
    {
        int y0 = Math.Min(from, to), y1 = Math.Max(from, to) + thickness - 1;
        Fill(texture, x, y0, 1, y1 - y0 + 1, color);
    }

    private static void Fill(Texture texture, int x0, int y0, int w, int h, Color color)
    {
        var pixels = texture.Pixels;
        int tw = texture.Width, th = texture.Height;
        for (int y = Math.Max(0, y0); y < Math.Min(th, y0 + h); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(tw, x0 + w); x++)
            {
                int i = (y * tw + x) * 4;
                float a = color.A;
                pixels[i] = (byte)(pixels[i] * (1f - a) + color.R * 255f * a);
                pixels[i + 1] = (byte)(pixels[i + 1] * (1f - a) + color.G * 255f * a);
                pixels[i + 2] = (byte)(pixels[i + 2] * (1f - a) + color.B * 255f * a);
                pixels[i + 3] = 255;
            }
        }
    }
}
