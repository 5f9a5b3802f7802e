/*
 * Gives the car tests a common world: the registered catalogue, a large flat road and a 0.02 s
 * step for both frames and physics, so 50 frames make one second. A test calls Spawn, sets inputs
 * on the controller and moves time on with Drive or Host.
 */
using System.Numerics;
using Lanecraft.Content.Cars;
using Lanecraft.Engine;
using Lanecraft.Platform;
using Lanecraft.Platform.Vehicles;
using Lanecraft.TestKit;

namespace Lanecraft.Content.Tests.Cars;

/// <summary>A flat asphalt square and one car of the line-up on it, stepped at the game's fixed step.</summary>
public abstract class CarTest : EngineTest
{
    protected CarTest()
    {
        // A static setting that outlives the engine, so it is set here and put back in Dispose for
        // tests that change it.
        VehicleSettings.AutoReverse = true;
        Engine.Time.FixedDeltaTime = 0.02f;
        Host.FrameTime = 0.02f;
        CarCatalogue.Register(Engine);
        var ground = new GameObject(Engine, "Track") { Layer = PhysicsLayers.Road };
        // The box is 1 m thick, so its top face lies at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(4000f, 1f, 4000f);
    }

    protected VehicleController Spawn(string name = CarCatalogue.DefaultVehicle)
    {
        var entry = CarCatalogue.Find(name)!;
        var go = Engine.Instantiate(entry.TemplateName, new Vector3(0f, entry.CgHeight + 0.02f, 0f), Quaternion.Identity)!;
        return go.GetComponent<VehicleController>()!;
    }

    protected void Drive(double seconds) => Host.RunFor(seconds);

    public override void Dispose()
    {
        VehicleSettings.AutoReverse = true;
        base.Dispose();
    }
}
