namespace Lanecraft.Platform.Vehicles;

/// <summary>Tyre grip presets by ground-surface index.</summary>
public static class GroundSurfaces
{
    public const int Asphalt = 0;
    public const int WetAsphalt = 1;
    public const int Grass = 2;
    public const int Sand = 3;
    public const int Concrete = 4;

    private static readonly Surface[] s_table =
    [
        new(1.0f, 0.012f, 1.0f),
        new(0.65f, 0.015f, 1.0f),
        new(0.45f, 0.06f, 1.6f),
        new(0.55f, 0.20f, 2.0f),
        new(0.95f, 0.012f, 1.0f),
    ];

    /// <summary>Peak friction, rolling resistance and how far the slip peak moves out on loose ground.</summary>
    public readonly record struct Surface(float Grip, float RollingResistance, float SlipScale);

    public static Surface Get(int index) => (uint)index < (uint)s_table.Length ? s_table[index] : s_table[0];
}
