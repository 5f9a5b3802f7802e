using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Content.Cars;

/// <summary>
/// A 20 km square of flat asphalt with one car on it, in an engine of its own beside the game's, so a car can be
/// measured on any one thread while the game runs. The car is nobody's: it has none of the game's set-up and raises
/// no player events; the given upgrade levels are applied as the game applies them, none leaves it as built.
/// </summary>
public sealed class TestTrack : IDisposable
{
    private readonly GameEngine m_engine;
    private readonly float m_step;

    public TestTrack(CarEntry entry, UpgradeLevels? levels, float step)
    {
        m_step = step;
        m_engine = GameEngine.Detached();
        m_engine.Time.FixedDeltaTime = step;
        PhysicsLayers.Register(m_engine);
        var ground = new GameObject(m_engine, "Track") { Layer = PhysicsLayers.Road };
        ground.Transform.Position = new Vector3(0f, -0.5f, 9000f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20000f, 1f, 20000f);
        float maxSpeed = 0f;
        var template = new Template(entry.TemplateName, e =>
        {
            var car = CarTemplateBuilder.Build(e, entry);
            var plugin = car.GetComponent<CarGamePlugin>()!;
            maxSpeed = plugin.MaxSpeed;
            e.DestroyImmediate(plugin);
            return car;
        });
        Car = m_engine.Instantiate(template, new Vector3(0f, entry.CgHeight + 0.02f, 0f), Quaternion.Identity).GetComponent<VehicleController>()!;
        Car.RaisesPlayerEvents = false;
        if (levels is { } l) VehicleTuning.Apply(Car, l, maxSpeed);
    }

    public VehicleController Car { get; }

    /// <summary>Runs whole fixed steps for <paramref name="seconds"/>; clears <paramref name="finite"/> when the car's state stops being a number.</summary>
    public void Run(float seconds, ref bool finite)
    {
        int frames = Math.Max(1, (int)MathF.Round(seconds / m_step));
        for (int i = 0; i < frames; i++)
        {
            m_engine.Step(m_step);
            var p = Car.Rigid.Position;
            var v = Car.Rigid.Velocity;
            if (!float.IsFinite(p.X + p.Y + p.Z + v.X + v.Y + v.Z + Car.EngineRPM)) finite = false;
        }
    }

    public void Dispose() => m_engine.Dispose();
}
