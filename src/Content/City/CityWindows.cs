using System.Numerics;
using Lanecraft.Engine;

namespace Lanecraft.Content.City;

/// <summary>
/// The pictures on the city's windows: one picture of sixteen windows for the day (glass with the sky in it,
/// curtains, blinds) and one for the night, where the same windows are lit rooms (warm lamps, cold screens,
/// curtains with the light behind them) or stay dark. Each window of a facade shows one of the sixteen, the
/// same one by day and by night; the night picture is drawn self-lit. Both are made in code.
/// </summary>
public static class CityWindows
{
    public const string DayTexture = "CityWindowsDay";
    public const string NightTexture = "CityWindowsNight";
    public const int Cells = 16;

    /// <summary>Windows 0 to 8 are lit at night, 9 to 15 dark.</summary>
    public const int LitCells = 9;

    private const int Side = 4;
    private const int CellSize = 128;
    private const int Size = Side * CellSize;

    private enum Dressing
    {
        Bare,
        Curtains,
        Blinds,
    }

    private enum Room
    {
        Warm,
        Cool,
        Lamp,
        Dark,
    }

    private static readonly (Room Room, Dressing Dressing, float Brightness)[] s_cells =
    [
        (Room.Warm, Dressing.Bare, 1f), (Room.Warm, Dressing.Curtains, 1f), (Room.Warm, Dressing.Blinds, 0.95f), (Room.Cool, Dressing.Bare, 0.9f),
        (Room.Lamp, Dressing.Bare, 1f), (Room.Warm, Dressing.Bare, 0.8f), (Room.Cool, Dressing.Blinds, 0.85f), (Room.Warm, Dressing.Curtains, 0.75f),
        (Room.Lamp, Dressing.Curtains, 0.9f), (Room.Dark, Dressing.Bare, 1f), (Room.Dark, Dressing.Curtains, 1f), (Room.Dark, Dressing.Blinds, 1f),
        (Room.Dark, Dressing.Bare, 0.8f), (Room.Dark, Dressing.Curtains, 0.9f), (Room.Dark, Dressing.Bare, 1.1f), (Room.Dark, Dressing.Blinds, 0.85f),
    ];

    public static void Register(ResourceRegistry resources)
    {
        resources.RegisterFactory("Textures/" + DayTexture, () => Paint(DayTexture, night: false));
        resources.RegisterFactory("Textures/" + NightTexture, () => Paint(NightTexture, night: true));
    }

    /// <summary>The corners of window <paramref name="cell"/> in the pictures: top left and bottom right.</summary>
    public static (Vector2 Min, Vector2 Max) Cell(int cell)
    {
        int col = cell % Side, row = cell / Side;
        // Half a texel in, so neighbouring windows never bleed in.
        float inset = 0.5f / Size;
        var min = new Vector2((float)col / Side + inset, (float)row / Side + inset);
        var max = new Vector2((float)(col + 1) / Side - inset, (float)(row + 1) / Side - inset);
        return (min, max);
    }

    /// <summary>One of the windows that are lit at night, or one of those that stay dark, picked at random.</summary>
    public static int Pick(Random random, bool lit) => lit ? random.Next(LitCells) : LitCells + random.Next(Cells - LitCells);

    /// <summary>A window pane facing <paramref name="normal"/> that shows window <paramref name="cell"/>.</summary>
    public static void Pane(MeshBatch batch, Vector3 centre, Vector3 normal, float width, float height, int cell)
    {
        var r = new Vector3(normal.Z, 0f, -normal.X) * (width / 2f);
        var up = new Vector3(0f, height / 2f, 0f);
        var (min, max) = Cell(cell);
        // r points to the left of someone looking at the facade, where the picture's left edge goes.
        batch.Quad(centre + r - up, centre - r - up, centre - r + up, centre + r + up, normal, Color.White, min, max);
    }

    private static Texture Paint(string name, bool night)
    {
        var texture = new Texture(name, Size, Size) { Mipmaps = true };
        for (int cell = 0; cell < Cells; cell++)
        {
            int x0 = cell % Side * CellSize, y0 = cell / Side * CellSize;
            var look = s_cells[cell];
            for (int y = 0; y < CellSize; y++)
            {
                for (int x = 0; x < CellSize; x++)
                    texture.SetPixel(x0 + x, y0 + y, Pixel((x + 0.5f) / CellSize, (y + 0.5f) / CellSize, look.Room, look.Dressing, look.Brightness, night, cell));
            }
        }
        return texture;
    }

    /// <summary>One point of a window, u across and v down (0..1): frame, glazing bars, then the glass and what is behind it.</summary>
    private static Color Pixel(float u, float v, Room room, Dressing dressing, float brightness, bool night, int cell)
    {
        const float frame = 0.055f, bar = 0.018f, transom = 0.34f;
        var frameColour = night ? new Color(0.07f, 0.07f, 0.085f) : new Color(0.88f, 0.87f, 0.84f);
        bool edge = u < frame || u > 1f - frame || v < frame || v > 1f - frame * 1.6f;
        bool bars = MathF.Abs(u - 0.5f) < bar || MathF.Abs(v - transom) < bar;
        if (edge || bars) return Shade(frameColour, edge && v > 1f - frame * 1.6f ? 0.85f : 1f);
        return night ? NightGlass(u, v, room, dressing, brightness, cell) : DayGlass(u, v, dressing, brightness);
    }

    private static Color DayGlass(float u, float v, Dressing dressing, float brightness)
    {
        // The sky and the street mirrored in the pane, with a pale streak across it.
        var glass = Color.Lerp(new Color(0.58f, 0.68f, 0.8f), new Color(0.2f, 0.25f, 0.32f), v);
        float streak = MathF.Abs(u + v * 0.6f - 0.75f);
        if (streak < 0.06f) glass = Color.Lerp(glass, new Color(0.85f, 0.9f, 0.95f), 0.35f * (1f - streak / 0.06f));
        if (dressing == Dressing.Curtains && (u < 0.2f || u > 0.8f)) glass = Color.Lerp(glass, new Color(0.86f, 0.8f, 0.68f), 0.7f);
        if (dressing == Dressing.Blinds && v < 0.45f) glass = Color.Lerp(glass, (int)(v * 40f) % 2 == 0 ? new Color(0.9f, 0.88f, 0.82f) : new Color(0.7f, 0.68f, 0.62f), 0.75f);
        return Shade(glass, 0.9f + 0.1f * brightness);
    }

    private static Color NightGlass(float u, float v, Room room, Dressing dressing, float brightness, int cell)
    {
        Color inside;
        switch (room)
        {
            case Room.Warm:
                // A ceiling light: bright at the top, the room falling away below it.
                inside = Color.Lerp(new Color(1f, 0.88f, 0.6f), new Color(0.78f, 0.52f, 0.26f), v);
                break;
            case Room.Cool:
                inside = Color.Lerp(new Color(0.78f, 0.86f, 1f), new Color(0.3f, 0.38f, 0.55f), v * v);
                break;
            case Room.Lamp:
            {
                // A lamp standing in one corner of a dim room.
                float d = Vector2.Distance(new Vector2(u, v), new Vector2(cell % 2 == 0 ? 0.75f : 0.25f, 0.62f));
                inside = Color.Lerp(new Color(1f, 0.8f, 0.5f), new Color(0.2f, 0.13f, 0.07f), Maths.Clamp01(d / 0.5f));
                break;
            }
            default:
            {
                // An unlit room: dark glass with a faint gleam of the night sky.
                inside = Color.Lerp(new Color(0.1f, 0.11f, 0.16f), new Color(0.04f, 0.045f, 0.06f), v);
                float streak = MathF.Abs(u + v * 0.6f - 0.75f);
                if (streak < 0.05f) inside = Color.Lerp(inside, new Color(0.2f, 0.22f, 0.28f), 0.5f * (1f - streak / 0.05f));
                break;
            }
        }
        bool lit = room != Room.Dark;
        if (dressing == Dressing.Curtains && (u < 0.22f || u > 0.78f))
        {
            // Curtains glow with the light behind them; folds run down them.
            var cloth = lit ? new Color(0.85f, 0.45f, 0.2f) : new Color(0.1f, 0.07f, 0.06f);
            inside = Shade(cloth, 0.8f + 0.2f * MathF.Sin(u * 60f));
        }
        if (dressing == Dressing.Blinds && v < 0.5f) inside = Shade(inside, (int)(v * 40f) % 2 == 0 ? 1f : 0.55f);
        return Shade(inside, brightness);
    }

    private static Color Shade(Color c, float k) => new(Maths.Clamp01(c.R * k), Maths.Clamp01(c.G * k), Maths.Clamp01(c.B * k));
}
