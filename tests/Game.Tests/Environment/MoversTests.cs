/*
 * Checks the street props that can be knocked about and the computer traffic that keeps to the
 * camera. The prop tests lay a ground box, stand barriers on it, disturb them by impulse, rotation
 * or a moving car, and then expect them back in place, either through a controller restart or
 * because the camera has gone far away. The traffic tests set the static Multiplayer flag first,
 * since it decides whether the spawner follows the camera or is removed.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Platform;
using Lanecraft.Game.Environment;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Traffic;

namespace Lanecraft.Game.Tests.Environment;

public sealed class MoversTests : EnvironmentTest
{
    /// <summary>
    /// The box is 1 m high and centred at y = -0.5, so its top lies at y = 0. A barrier 1 m high
    /// placed at y = 0.5 therefore stands exactly on it.
    /// </summary>
    private GameObject Ground()
    {
        var ground = Create("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        return ground;
    }

    /// <summary>A 20 kg barrier standing on the ground, welded to the world when asked, with a lamp the weld keeps lit.</summary>
    private (MovableObject Prop, GameObject Lamp) Barrier(Vector3 at, bool joint)
    {
        var go = Create("Barrier");
        go.Layer = PhysicsLayers.Prop;
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1f, 0.3f);
        go.AddComponent<Rigidbody>().Mass = 20f;
        if (joint) go.AddComponent<FixedJoint>().BreakForce = 3000f;
        var lamp = Create("Lamp");
        lamp.Transform.SetParent(go.Transform);
        var prop = go.AddComponent<MovableObject>();
        prop.DisableOnCollide.Add(lamp);
        return (prop, lamp);
    }

    /// <summary>
    /// Uses the controller already in the scene or makes one, then calls the restart directly, so
    /// callers can check its effects without running a frame in between.
    /// </summary>
    private void Restart()
    {
        var controller = Engine.FindObjectOfType<GameController>() ?? Create("GameController").AddComponent<GameController>();
        controller.RestartCallback();
    }

    [Fact]
    public void A_prop_knocked_off_its_joint_comes_back_on_restart_with_a_joint_as_strong_and_its_lamp_lit()
    {
        Ground();
        var start = new Vector3(2f, 0.5f, 3f);
        var (prop, lamp) = Barrier(start, joint: true);
        Host.RunFrames(10);
        Assert.True(Vector3.Distance(start, prop.Transform.Position) < 0.01f, "the weld holds the barrier in place");

        // The blow breaks the weld; the car pushing on knocks the barrier away.
        var body = prop.GetComponent<Rigidbody>()!;
        // An impulse of 400 on 20 kg is a change of 20 m/s. Even spread over a whole 1/60 s frame
        // it needs 24,000 N, against a break force of 3000.
        body.ApplyImpulse(new Vector3(400f, 50f, 0f));
        Host.RunFrames(2);
        Assert.True(prop.GetComponent<FixedJoint>()!.IsBroken);
        body.ApplyImpulse(new Vector3(200f, 50f, 0f));
        Host.RunFrames(30);
        Assert.False(lamp.ActiveSelf);
        Assert.True(prop.Moved);
        Assert.True(Vector3.Distance(start, prop.Transform.Position) > 0.5f);

        Restart();
        Assert.Equal(start, prop.Transform.Position);
        Assert.Equal(Vector3.Zero, prop.GetComponent<Rigidbody>()!.Velocity);
        Assert.True(lamp.ActiveSelf);
        // Looked up again after the restart, so the checks apply to the joint the barrier carries
        // now.
        var joint = prop.GetComponent<FixedJoint>()!;
        Assert.False(joint.IsBroken);
        Assert.Equal(3000f, joint.BreakForce);
        Host.RunFrames(30);
        Assert.True(Vector3.Distance(start, prop.Transform.Position) < 0.01f, "the new weld holds it again");
    }

    [Fact]
    public void A_restart_moves_every_prop_back_and_gives_a_joint_only_to_props_that_had_one()
    {
        Ground();
        var (loose, _) = Barrier(new Vector3(-3f, 0.5f, 0f), joint: false);
        var (welded, _) = Barrier(new Vector3(3f, 0.5f, 0f), joint: true);
        Host.RunFrames(5);
        // Kept for comparison after the restart: a weld that did not break must stay the same
        // object, not be replaced.
        var weld = welded.GetComponent<FixedJoint>();
        loose.GetComponent<Rigidbody>()!.ApplyImpulse(new Vector3(0f, 0f, 60f));
        welded.Transform.Rotation = Rotations.Euler(0f, 5f, 0f);
        Host.RunFrames(20);

        Restart();
        Assert.Equal(new Vector3(-3f, 0.5f, 0f), loose.Transform.Position);
        Assert.Null(loose.GetComponent<FixedJoint>());
        Assert.Equal(Quaternion.Identity, welded.Transform.Rotation);
        Assert.Same(weld, welded.GetComponent<FixedJoint>());
    }

    [Fact]
    public void A_prop_knocked_about_goes_back_once_the_camera_is_more_than_100_m_away()
    {
        Ground();
        var camera = CreateMainCamera(new Vector3(0f, 2f, -10f));
        var start = new Vector3(0f, 0.5f, 0f);
        var (prop, _) = Barrier(start, joint: false);
        var car = Create("Car");
        car.Transform.Position = new Vector3(-6f, 0.6f, 0f);
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4f);
        var body = car.AddComponent<Rigidbody>();
        body.Mass = 1200f;
        body.Velocity = new Vector3(12f, 0f, 0f);
        // The car's side starts at x = -5.1 and the barrier's at -0.75. At 12 m/s the gap of 4.35
        // m closes in about 0.4 s, well inside these 60 frames.
        Host.RunFrames(60);
        Assert.True(prop.Moved);
        var knocked = prop.Transform.Position;
        Assert.True(Vector3.Distance(start, knocked) > 0.5f);

        // From 95 m away two seconds must change nothing; from 140 m, 61 frames are enough for the
        // prop to be put back and Moved cleared.
        camera.Transform.Position = new Vector3(0f, 2f, -95f);
        Host.RunFrames(120);
        Assert.NotEqual(start, prop.Transform.Position);
        camera.Transform.Position = new Vector3(0f, 2f, -140f);
        Host.RunFrames(61);
        Assert.True(Vector3.Distance(start, prop.Transform.Position) < 0.01f);
        Assert.False(prop.Moved);
    }

    [Fact]
    public void Offline_the_traffic_spawner_follows_the_camera_within_30_frames()
    {
        GameConfig.Multiplayer = false;
        var camera = CreateMainCamera(new Vector3(10f, 3f, 10f));
        var manager = Create("TrafficManager").AddComponent<TrafficManager>();
        var traffic = Create("Traffic");
        // With no cars to spawn, the test is about the spawner's position alone.
        traffic.AddComponent<TrafficSpawner>().CarCount = 0;
        traffic.AddComponent<AmbientTrafficController>();
        Host.RunFrames(31);
        Assert.Equal(camera.Transform.Position, traffic.Transform.Position);

        camera.Transform.Position = new Vector3(200f, 3f, -40f);
        // This stops after frame 59, with the spawner still at the old place; frame 60 moves it.
        RunUntilFrame(60);
        Assert.NotEqual(camera.Transform.Position, traffic.Transform.Position);
        Host.RunFrames(1);
        Assert.Equal(camera.Transform.Position, traffic.Transform.Position);
        Assert.False(manager.IsDestroyed);
    }

    [Fact]
    public void An_online_room_has_no_computer_traffic_from_the_first_frame()
    {
        GameConfig.Multiplayer = true;
        var manager = Create("TrafficManager").AddComponent<TrafficManager>();
        var traffic = Create("Traffic");
        var spawner = traffic.AddComponent<TrafficSpawner>();
        traffic.AddComponent<AmbientTrafficController>();
        // One frame must be enough. The manager goes together with its whole object, while on the
        // traffic object the check is for the spawner component.
        Host.RunFrames(1);
        Assert.True(manager.GameObject.IsDestroyed);
        Assert.True(spawner.IsDestroyed);
    }
}
