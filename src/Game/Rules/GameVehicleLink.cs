using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Rules;

/// <summary>
/// What the cars ask of the game: impact sounds and sparks by surface, and the ground surface of a terrain
/// layer, and the skidmark sections of slipping wheels (none while the level has no skidmark mesh).
/// </summary>
public sealed class GameVehicleLink : IVehicleGameLink
{
    public int AddSkidMark(Vector3 position, Vector3 normal, float intensity, int lastIndex) =>
        Skidmarks.Current?.AddSkidMark(position, normal, intensity, lastIndex) ?? -1;

    public int TerrainSurface(int terrainLayer) => CarGamePlugin.TerrainSplatmapFit(terrainLayer);

    public void ImpactEffects(VehicleController car, Collision? crash) => CarImpactEffects.Apply(car, crash);
}
