using System.Numerics;
using Lanecraft.Engine;

namespace Lanecraft.Content.City;

/// <summary>
/// A filling-station pump standing on its island, served from both long sides (±x): a plinth, a white cabinet under
/// the brand's red head, and on each side a dark display with its green figures, a nozzle in its holster and the hose
/// hanging from the head. The small parts go with the detail a far cell leaves out.
/// </summary>
internal static class FuelPumpModel
{
    public static readonly Color Brand = new(0.8f, 0.15f, 0.1f);
    private static readonly Color s_cabinet = new(0.93f, 0.93f, 0.9f);
    private static readonly Color s_plinth = new(0.32f, 0.33f, 0.35f);
    private static readonly Color s_glass = new(0.06f, 0.07f, 0.09f);
    private static readonly Color s_figures = new(0.35f, 0.95f, 0.45f);
    private static readonly Color s_rubber = new(0.08f, 0.08f, 0.08f);
    private static readonly Color s_nozzle = new(0.95f, 0.75f, 0.1f);

    /// <summary>Height of the pump's top above the ground it stands on.</summary>
    public const float Height = 1.9f;

    public static void Add(MeshBatch both, MeshBatch detail, Vector3 bottom)
    {
        both.Box(bottom, new Vector3(0.8f, 0.12f, 1.0f), 0f, s_plinth);
        both.Box(bottom + new Vector3(0f, 0.12f, 0f), new Vector3(0.6f, 1.38f, 0.86f), 0f, s_cabinet);
        both.Box(bottom + new Vector3(0f, 1.5f, 0f), new Vector3(0.68f, 0.4f, 0.92f), 0f, Brand, s_cabinet);
        foreach (float side in new[] { -1f, 1f })
        {
            var n = new Vector3(side, 0f, 0f);
            float face = 0.3f * side;
            // The display: dark glass, a row of figures, set a hair off the cabinet.
            Panel(detail, bottom + new Vector3(face + 0.005f * side, 1.08f, 0f), n, 0.56f, 0.3f, s_glass);
            Panel(detail, bottom + new Vector3(face + 0.01f * side, 1.16f, 0f), n, 0.4f, 0.07f, s_figures);
            Panel(detail, bottom + new Vector3(face + 0.01f * side, 1.27f, 0f), n, 0.4f, 0.05f, s_figures * 0.7f);
            // The holster with its nozzle at the cabinet's end, and the hose down from the head.
            var holster = bottom + new Vector3(face + 0.06f * side, 0.78f, 0.3f);
            detail.Box(holster, new Vector3(0.12f, 0.2f, 0.12f), 0f, s_rubber);
            detail.Box(holster + new Vector3(0.02f * side, 0.2f, 0f), new Vector3(0.07f, 0.1f, 0.07f), 0f, s_nozzle);
            detail.Box(bottom + new Vector3(face + 0.03f * side, 0.98f, 0.36f), new Vector3(0.04f, 0.52f, 0.04f), 0f, s_rubber);
        }
    }

    /// <summary>An upright rectangle across z facing <paramref name="normal"/>, its bottom edge centred on <paramref name="bottomCentre"/>.</summary>
    private static void Panel(MeshBatch batch, Vector3 bottomCentre, Vector3 normal, float width, float height, Color color)
    {
        var half = new Vector3(0f, 0f, width / 2f);
        var up = new Vector3(0f, height, 0f);
        batch.Quad(bottomCentre - half, bottomCentre + half, bottomCentre + half + up, bottomCentre - half + up, normal, color);
    }
}
