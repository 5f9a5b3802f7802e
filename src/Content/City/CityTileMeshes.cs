using Lanecraft.Engine;
using System.Numerics;

namespace Lanecraft.Content.City;

/// <summary>
/// The still meshes of one quarter of the city (or of its edge) at three levels of detail, each a whole version of
/// the quarter that the renderer picks cell by cell by distance. What every level shows goes in <see cref="Both"/>
/// (the road, the sidewalks, the buildings, the trees, the lamps, the signal heads, the sign faces); the small detail
/// that the far level leaves out in <see cref="Detail"/> (road markings, kerb faces, sign posts and figures, signal
/// lenses, fence posts); and what each level shows its own way in <see cref="Near"/>, <see cref="Middle"/> and
/// <see cref="Far"/> (a parked car as it is, with plainer wheels, as blocks).
/// </summary>
internal sealed class CityTileMeshes
{
    /// <summary>
    /// How far from the camera, along the ground, a 64 m cell's middle must be for the cell to show its middle version:
    /// its nearest parts are then at least ≈45 m off, where a car's wheel is a few pixels across.
    /// </summary>
    public const float MiddleFrom = 90f;

    /// <summary>
    /// From here on a cell shows its far version: its nearest parts are then at least ≈105 m off, where a line 0.2 m
    /// wide is a pixel or less of the 3D view (960 × 540 at the chase camera's 60°, 0.21 m a pixel at 100 m).
    /// </summary>
    public const float FarFrom = 150f;

    public MeshBatch Both { get; } = new();

    public MeshBatch Detail { get; } = new();

    public MeshBatch Near { get; } = new();

    public MeshBatch Middle { get; } = new();

    public MeshBatch Far { get; } = new();

    /// <summary>The tile's renderers under <paramref name="parent"/>, one a level, each shown in its own range of distances.</summary>
    public void Emit(GameEngine engine, GameObject parent, string name, Material material)
    {
        Mesh[] levels = [Joined(name, Detail, Near), Joined(name + "_Middle", Detail, Middle), Joined(name + "_Far", Far)];
        // One box round all, so that they are cut into the same cells.
        var min = levels[0].BoundsMin;
        var max = levels[0].BoundsMax;
        foreach (var mesh in levels)
        {
            min = Vector3.Min(min, mesh.BoundsMin);
            max = Vector3.Max(max, mesh.BoundsMax);
        }
        float[] from = [0f, MiddleFrom, FarFrom, float.PositiveInfinity];
        for (int k = 0; k < levels.Length; k++)
        {
            levels[k].SetBounds((min + max) / 2f, max - min);
            var renderer = CityLooks.Add(engine, parent, levels[k], material, on: true);
            renderer.ShownFrom = from[k];
            renderer.ShownTo = from[k + 1];
        }
    }

    private Mesh Joined(string name, params MeshBatch[] parts)
    {
        var batch = new MeshBatch();
        batch.Add(Both);
        foreach (var part in parts) batch.Add(part);
        return batch.ToMesh(name);
    }
}
