using Lanecraft.Engine;
using System.Numerics;

namespace Lanecraft.Platform.Vehicles;

/// <summary>
/// The three calls a car makes into the game. The game registers one object implementing this under the
/// resource name <see cref="ResourceName"/>; cars look it up when created and on each crash, so a world
/// without the game (tests, benchmarks) simply has none.
/// </summary>
public interface IVehicleGameLink
{
    public const string ResourceName = "VehicleGameLink";

    /// <summary>A slipping wheel leaves a mark section; returns the index to pass next time (−1 starts a new strip).</summary>
    int AddSkidMark(Vector3 position, Vector3 normal, float intensity, int lastIndex);

    /// <summary>The ground-surface index for a terrain texture layer under a wheel.</summary>
    int TerrainSurface(int terrainLayer);

    /// <summary>The impact effects are read: once when a car is created (crash null) and at every crash.</summary>
    void ImpactEffects(VehicleController car, Collision? crash);
}

/// <summary>Ground that is painted with texture layers (terrain); a wheel on it asks the game for the surface.</summary>
public interface ITerrainLayers
{
    int TextureLayerAt(Vector3 worldPoint);
}
