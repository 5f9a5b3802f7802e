using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lanecraft.Engine.Raylib.Rendering;

/// <summary>
/// Lens flares in screen pixels, additive, after the 3D view: a glow at the source and ghosts towards the centre.
/// A flare fades out before its glow would reach the screen's edge, so none is ever seen cut off there; lamps'
/// flares (all but the sun's) are faint by day, when a lamp does not dazzle.
/// </summary>
internal sealed class FlareDrawer
{
    private static readonly (float T, float Size, float Alpha)[] s_ghosts = [(0.45f, 0.22f, 0.2f), (-0.35f, 0.35f, 0.12f), (-0.9f, 0.14f, 0.18f)];
    private readonly SpriteTextures m_textures;

    public FlareDrawer(SpriteTextures textures) => m_textures = textures;

    /// <summary>Where a flare's light comes from: its object, or far along its forward for a directional one.</summary>
    public static Vector3 SourceOf(LensFlare flare, Camera camera) =>
        flare.Directional ? camera.Transform.Position + flare.Transform.Forward * (camera.FarClipPlane * 0.5f) : flare.Transform.Position;

    /// <summary>A lamp's flare by day, against its strength at night.</summary>
    public const float DaylightStrength = 0.2f;

    public void Draw(List<LensFlare> flares, float[] visibility, Camera camera, int width, int height, float daylight)
    {
        if (flares.Count == 0) return;
        BeginBlendMode(BlendMode.Additive);
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        float unit = height / 720f;
        for (int i = 0; i < flares.Count; i++)
        {
            var flare = flares[i];
            if (flare.Brightness <= 0f || visibility[i] <= 0f || !camera.Draws(flare.GameObject)) continue;
            var source = SourceOf(flare, camera);
            var p = camera.WorldToScreenPoint(source);
            if (p.Z <= 0f) continue;
            var at = new Vector2(p.X * width / camera.PixelWidth, p.Y * height / camera.PixelHeight);
            float b = flare.Brightness;
            float glow = 300f * unit * MathF.Sqrt(b);
            float fade = EdgeFade(at, glow * 0.5f, width, height) * visibility[i];
            if (!flare.Directional) fade *= Maths.Lerp(1f, DaylightStrength, daylight);
            if (fade <= 0f) continue;
            var color = flare.Color;
            Sprite(at, glow, color.WithAlpha(0.55f * fade));
            Sprite(at, 70f * unit * MathF.Sqrt(b), Color.Lerp(color, Color.White, 0.6f).WithAlpha(0.8f * fade));
            if (!flare.Ghosts) continue;
            var toCentre = centre - at;
            for (int g = 0; g < s_ghosts.Length; g++)
            {
                var (t, size, alpha) = s_ghosts[g];
                Sprite(centre + toCentre * t, size * 300f * unit, color.WithAlpha(alpha * fade * MathF.Min(b, 1.5f)));
            }
        }
        EndBlendMode();
    }

    /// <summary>1 while a glow of that radius lies wholly on the screen, easing to 0 as its centre reaches the edge.</summary>
    public static float EdgeFade(Vector2 at, float radius, int width, int height)
    {
        float inside = MathF.Min(MathF.Min(at.X, width - at.X), MathF.Min(at.Y, height - at.Y));
        return Maths.SmoothStep(0f, 1f, inside / MathF.Max(radius, 1f));
    }

    private void Sprite(Vector2 centre, float size, Color color)
    {
        var tex = m_textures.Glow;
        DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(centre.X - size * 0.5f, centre.Y - size * 0.5f, size, size),
            Vector2.Zero, 0f, color.ToRaylib());
    }
}
