using Lanecraft.Engine;

namespace Lanecraft.Content.City;

/// <summary>
/// The still meshes of one quarter of the city at two levels of detail: what every distance shows (the road, the
/// sidewalks, the buildings, the trees, the sign faces), the small detail that only the cells near the camera show
/// (road markings, kerb faces, thin posts and arms, sign figures, signal lenses, parked cars as they are), and the
/// plainer stand-ins the far cells show in its place (parked cars as blocks, posts with fewer sides).
/// </summary>
internal sealed class CityTileMeshes
{
    /// <summary>
    /// How far from the camera, along the ground, a 64 m cell's middle must be for the cell to show its far version:
    /// its nearest parts are then at least ≈105 m off, where a line 0.2 m wide is a pixel or less of the 3D view
    /// (960 × 540 at the chase camera's 60°, 0.21 m a pixel at 100 m).
    /// </summary>
    public const float FarFrom = 150f;

    public MeshBatch Both { get; } = new();

    public MeshBatch Near { get; } = new();

    public MeshBatch Far { get; } = new();

    /// <summary>The tile's near and far renderers under <paramref name="parent"/>, each shown in its own range of distances.</summary>
    public void Emit(GameEngine engine, GameObject parent, string name, Material material)
    {
        CityLooks.Add(engine, parent, name, NearVersion(), material, on: true).ShownTo = FarFrom;
        CityLooks.Add(engine, parent, name + "_Far", FarVersion(), material, on: true).ShownFrom = FarFrom;
    }

    /// <summary>The whole tile as the near cells show it.</summary>
    public MeshBatch NearVersion() => Joined(Near);

    /// <summary>The whole tile as the far cells show it.</summary>
    public MeshBatch FarVersion() => Joined(Far);

    private MeshBatch Joined(MeshBatch detail)
    {
        var batch = new MeshBatch();
        batch.Add(Both);
        batch.Add(detail);
        return batch;
    }
}
