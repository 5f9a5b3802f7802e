using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Platform;
using Lanecraft.Game.Rules;

namespace Lanecraft.Content.City;

/// <summary>What a city offers a free ride: the coins along its lanes and the filling station's forecourt, where the tank fills with the engine off.</summary>
public static class CityFreeRide
{
    public const string RefillZoneName = "RefillZone";

    public static void Build(GameEngine engine, CityNetwork city, CityLooks looks)
    {
        CityCoins.Place(engine, city.Data);
        var station = new GameObject(engine, "FillingStation");
        var zone = new GameObject(engine, RefillZoneName) { Layer = PhysicsLayers.Trigger };
        zone.Transform.SetParent(station.Transform);
        // The forecourt under the canopy, pumps and all, up to the canopy's roof.
        zone.Transform.Position = looks.StationCentre + new Vector3(0f, 2.2f, 0f);
        var volume = zone.AddComponent<BoxCollider>();
        volume.Size = new Vector3(14f, 4.4f, 24f);
        volume.IsTrigger = true;
        var pump = zone.AddComponent<AudioSource>();
        pump.Clip = SoundSynth.FuelPump();
        pump.Loop = true;
        pump.PlayOnAwake = false;
        pump.SpatialBlend = 1f;
        pump.MaxDistance = 40f;
        pump.Volume = 0.7f;
        zone.AddComponent<RefillZone>().FlowSound = pump;
    }
}
