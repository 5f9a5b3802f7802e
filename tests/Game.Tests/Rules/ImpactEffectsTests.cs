/*
 * Covers how a collision gets its sound and its sparks from the material of the surface hit. Two
 * tests register hand-made settings under the resource name and query the static lookup, which
 * takes nothing but the material, so registration has to come first. The other two load the city's
 * content through RulesContent: one compares its surfaces, the other drives a catalogue car into a
 * metal wall.
 */
using System.Numerics;
using Lanecraft.Content.Rules;
using Lanecraft.Engine;
using Lanecraft.Game.Rules;
using Lanecraft.Platform;

namespace Lanecraft.Game.Tests.Rules;

public sealed class ImpactEffectsTests : GameTest
{
    private static AudioClip Clip(string name) => new(name, new float[10]);

    [Fact]
    public void A_surface_takes_the_first_preset_of_its_material_and_an_unknown_one_the_default()
    {
        var metal = new PhysicMaterial("Metal");
        var wood = new PhysicMaterial("Wood");
        var first = Clip("first");
        // Metal is listed twice to show that order decides: the lookup returns "first", not
        // "second".
        var settings = new CollisionMaterialEffectsSettings
        {
            DefaultPreset = new MaterialEffectPreset { Sounds = [Clip("default")] },
            Presets =
            [
                new MaterialEffectPreset { Material = metal, Sounds = [first] },
                new MaterialEffectPreset { Material = metal, Sounds = [Clip("second")] },
                new MaterialEffectPreset { Material = wood },
            ],
        };
        Engine.Resources.Register(CollisionMaterialEffectsSettings.ResourceName, settings);
        Assert.Same(first, CollisionMaterialEffectsSettings.GetRandomAudioClip(metal));
        // Wood has a preset without sounds, and that gives null. The default steps in when no
        // preset matches, as for Glass, or for null here.
        Assert.Null(CollisionMaterialEffectsSettings.GetRandomAudioClip(wood));
        Assert.Equal("default", CollisionMaterialEffectsSettings.GetRandomAudioClip(new PhysicMaterial("Glass"))!.Name);
        Assert.Equal("default", CollisionMaterialEffectsSettings.GetRandomAudioClip(null)!.Name);
    }

    [Fact]
    public void A_collider_without_material_uses_the_preset_without_material()
    {
        var none = Clip("bare");
        Engine.Resources.Register(CollisionMaterialEffectsSettings.ResourceName, new CollisionMaterialEffectsSettings
        {
            DefaultPreset = new MaterialEffectPreset { Sounds = [Clip("default")] },
            Presets = [new MaterialEffectPreset { Material = new PhysicMaterial("Metal") }, new MaterialEffectPreset { Sounds = [none] }],
        });
        // Null matches the second preset, whose Material is left unset, so the default is passed
        // over.
        Assert.Same(none, CollisionMaterialEffectsSettings.GetRandomAudioClip(null));
    }

    [Fact]
    public void The_citys_surfaces_each_sound_and_spark_their_own_way()
    {
        RulesContent.Register(Engine);
        var car = new GameObject(Engine, "Car");
        var effects = car.AddComponent<CarImpactEffects>();
        var sounds = new HashSet<string>();
        var sparks = new HashSet<ParticleSystem>();
        foreach (string surface in RulesContent.Surfaces)
        {
            var material = RulesContent.Surface(surface);
            Assert.NotNull(material);
            sounds.Add(CollisionMaterialEffectsSettings.GetRandomAudioClip(material)!.Name);
            sparks.Add(effects.EffectFor(material)!);
        }
        // The sets drop repeats, so these are counts of distinct clips and distinct particle
        // systems.
        Assert.Equal(4, sounds.Count);
        Assert.Equal(4, sparks.Count);
        Assert.NotSame(effects.EffectFor(null), effects.EffectFor(RulesContent.Surface("Metal")));
    }

    [Fact]
    public void A_car_that_hits_a_metal_wall_plays_a_metal_sound_and_bursts_sparks()
    {
        RulesContent.Register(Engine);
        Content.Cars.CarCatalogue.Register(Engine);
        Engine.Time.FixedDeltaTime = 0.02f;
        Host.FrameTime = 0.02f;
        var ground = new GameObject(Engine, "Road") { Layer = PhysicsLayers.Road };
        // The road box is 1 m thick and centred at -0.5, which puts its top at height 0. The
        // wall's near face stands at z = 12 - 0.5 = 11.5, ahead of the car, which starts at z = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        var wall = new GameObject(Engine, "Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 12f);
        var collider = wall.AddComponent<BoxCollider>();
        collider.Size = new Vector3(10f, 2f, 1f);
        collider.Material = RulesContent.Surface("Metal");
        var entry = Content.Cars.CarCatalogue.Find(Content.Cars.CarCatalogue.DefaultVehicle)!;
        var car = Engine.Instantiate(entry.TemplateName, new Vector3(0f, entry.CgHeight + 0.02f, 0f), Quaternion.Identity)!.GetComponent<Platform.Vehicles.VehicleController>()!;
        Host.RunFrames(2);
        car.SetSpeed(40f);
        var effects = car.GetComponent<CarImpactEffects>()!;
        // The wait ends at the first recorded sound, and its limit makes a car that misses the
        // wall fail here instead of running on.
        Assert.True(Host.RunUntil(() => effects.LastSound is not null, 200));
        Assert.StartsWith("Impact/Metal_", effects.LastSound!.Name);
        Assert.True(effects.EffectFor(collider.Material)!.ParticleCount > 0);
    }
}
