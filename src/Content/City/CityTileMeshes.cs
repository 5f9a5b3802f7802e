using Lanecraft.Engine;
using System.Numerics;

namespace Lanecraft.Content.City;

/// <summary>
/// The still meshes of one quarter of the city (or of its edge) at two levels of detail: what every distance shows
/// (the road, the sidewalks, the buildings, the trees, the lamps, the signal heads, the sign faces), the small
/// detail only the cells near the camera show (road markings, kerb faces, sign posts and figures, signal lenses,
/// fence posts, parked cars as they are), and the plainer stand-ins the far cells show in its place (parked cars as
/// blocks).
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
        var near = Joined(Near, name);
        var far = Joined(Far, name + "_Far");
        // One box round both, so that they are cut into the same cells.
        var min = Vector3.Min(near.BoundsMin, far.BoundsMin);
        var max = Vector3.Max(near.BoundsMax, far.BoundsMax);
        near.SetBounds((min + max) / 2f, max - min);
        far.SetBounds((min + max) / 2f, max - min);
        CityLooks.Add(engine, parent, near, material, on: true).ShownTo = FarFrom;
        CityLooks.Add(engine, parent, far, material, on: true).ShownFrom = FarFrom;
    }

    private Mesh Joined(MeshBatch detail, string name)
    {
        var batch = new MeshBatch();
        batch.Add(Both);
        batch.Add(detail);
        return batch.ToMesh(name);
    }
}
