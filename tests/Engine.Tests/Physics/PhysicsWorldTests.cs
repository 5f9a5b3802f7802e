/*
 * Runs small physics scenes in a headless engine and checks what bodies, colliders, rays, layers
 * and joints do. A typical test builds its scene from Ground and Box, lets Host advance the
 * simulation, then reads body positions or the events that a Hooks component collected. Expected
 * numbers follow from simple mechanics, with margins wide enough for stepping error. Distances
 * start from the slab made by Ground, whose top lies at y = 0. The determinism test is the
 * exception: it disposes the shared engine and builds its own.
 */
using System.Numerics;
using Lanecraft.TestKit;

namespace Lanecraft.Engine.Tests.Physics;

public sealed class PhysicsWorldTests : EngineTest
{
    // Layers a game might name; the engine knows only numbers until told.
    private const int RoadLayer = 10;
    private const int PropLayer = 12;
    private const int GhostLayer = 9;

    /// <summary>
    /// Turns callbacks into data that a test can read after the run. Events keeps them in order of
    /// arrival, while the velocity and contact count belong to the latest contact entered.
    /// </summary>
    private sealed class Hooks : Component, IJointBreakReceiver
    {
        public readonly List<string> Events = new();
        public Vector3 LastRelativeVelocity;
        public int LastContactCount;
        /// <summary>
        /// Stays at -1 until a joint break is reported, so any threshold check on it also proves
        /// that the callback came.
        /// </summary>
        public float BrokenAt = -1f;

        protected override void OnContactEnter(Collision c)
        {
            Events.Add("enter " + c.GameObject.Name);
            LastRelativeVelocity = c.RelativeVelocity;
            LastContactCount = c.ContactCount;
        }

        protected override void OnContactExit(Collision c) => Events.Add("exit " + c.GameObject.Name);

        protected override void OnTriggerEnter(Collider other) => Events.Add("trigger enter " + other.GameObject.Name);

        protected override void OnTriggerExit(Collider other) => Events.Add("trigger exit " + other.GameObject.Name);

        public void OnJointBreak(float breakForce) => BrokenAt = breakForce;
    }

    private GameObject Ground(float size = 40f)
    {
        var ground = Create("Ground");
        // The slab is 1 high, so a centre at -0.5 puts its top surface at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return ground;
    }

    /// <summary>
    /// The collider keeps its default size. Each box carries its own Hooks, so a test can tell
    /// which side of a contact received an event.
    /// </summary>
    private (GameObject Go, Rigidbody Body, Hooks Hooks) Box(string name, Vector3 at, float mass = 10f)
    {
        var go = Create(name);
        go.Transform.Position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        go.AddComponent<BoxCollider>();
        return (go, rb, go.AddComponent<Hooks>());
    }

    [Fact]
    public void A_falling_box_reports_the_landing_with_its_closing_speed_and_the_lift_off()
    {
        Ground();
        var box = Box("Box", new Vector3(0f, 3f, 0f));
        Assert.True(Host.RunUntil(() => box.Hooks.Events.Count > 0, 200));
        Assert.Equal("enter Ground", box.Hooks.Events[0]);
        // Seen from the box the ground comes up at it: about sqrt(2·g·2.5) = 7 m/s.
        Assert.InRange(box.Hooks.LastRelativeVelocity.Y, 5f, 8f);
        Assert.True(box.Hooks.LastContactCount > 0);
        // Thrown upwards, the box leaves the ground, which must end the contact and report the
        // exit.
        box.Body.Velocity = new Vector3(0f, 8f, 0f);
        Assert.True(Host.RunUntil(() => box.Hooks.Events.Contains("exit Ground"), 60));
    }

    [Fact]
    public void A_trigger_reports_enter_and_exit_and_pushes_nothing()
    {
        Ground();
        var gate = Create("Gate");
        gate.Transform.Position = new Vector3(0f, 1f, 0f);
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(4f, 2f, 1f);
        trigger.IsTrigger = true;
        var gateHooks = gate.AddComponent<Hooks>();
        var ball = Box("Ball", new Vector3(0f, 0.6f, -3f), 1f);
        // Without gravity the ball keeps its height just above the ground, so only the gate lies
        // in its way. At 4 m/s for 2 s it travels from z = -3 to about 5 if nothing slows it.
        ball.Body.UseGravity = false;
        ball.Body.Velocity = new Vector3(0f, 0f, 4f);
        Host.RunFor(2.0);
        Assert.Contains("trigger enter Ball", gateHooks.Events);
        Assert.Contains("trigger exit Ball", gateHooks.Events);
        // Both sides hear of the overlap: the gate, which has no body of its own, and the ball.
        Assert.Contains("trigger enter Gate", ball.Hooks.Events);
        Assert.True(ball.Body.Position.Z > 3f, "the trigger must not stop the ball");
    }

    [Theory]
    [InlineData(4f, 0f)]
    [InlineData(2f, 2f)]
    [InlineData(0f, 0f)]
    public void A_ray_straight_down_a_mesh_edge_still_finds_the_road(float x, float z)
    {
        var road = Create("Road");
        road.Layer = RoadLayer;
        // Vertices lie at even coordinates from -10 to 10, so each ray in the data comes down on a
        // corner shared by several triangles. A hit test that left out triangle borders would let
        // it slip through.
        road.AddComponent<MeshCollider>().Mesh = Grid(10, 2f);
        Assert.True(Engine.Physics.Raycast(new Vector3(x, 5f, z), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(5f, hit.Distance, 3);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.Equal("Road", hit.Collider.GameObject.Name);
    }

    [Fact]
    public void Layer_masks_and_triggers_choose_what_a_ray_sees()
    {
        var road = Ground();
        road.Layer = RoadLayer;
        var prop = Create("Prop");
        prop.Layer = PropLayer;
        prop.Transform.Position = new Vector3(0f, 2f, 0f);
        prop.AddComponent<BoxCollider>();
        var zone = Create("Zone");
        zone.Transform.Position = new Vector3(0f, 4f, 0f);
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var physics = Engine.Physics;
        var origin = new Vector3(0.1f, 10f, 0.1f);
        // From y = 10 the ray meets the zone first, at about y = 4, but triggers are skipped by
        // default and the prop is the first hit.
        Assert.True(physics.Raycast(origin, -Vector3.UnitY, out var any, 20f));
        Assert.Equal("Prop", any.Collider.GameObject.Name);
        // Raycast takes a bit mask, not a layer number: layer 10 becomes 1 << 10 = 1024. Passing
        // the number itself would select other layers.
        Assert.True(physics.Raycast(origin, -Vector3.UnitY, out var roadOnly, 20f, 1 << RoadLayer));
        Assert.Equal("Ground", roadOnly.Collider.GameObject.Name);
        Assert.Equal(new Vector3(0.1f, 0f, 0.1f), roadOnly.Point);
        Assert.True(physics.Raycast(origin, -Vector3.UnitY, out var withTriggers, 20f, PhysicsWorld.AllLayers, hitTriggers: true));
        Assert.Equal("Zone", withTriggers.Collider.GameObject.Name);
        // The ray ends at y = 5, well short of the road at y = 0, so length limits the hit even
        // when the mask matches.
        Assert.False(physics.Raycast(origin, -Vector3.UnitY, out _, 5f, 1 << RoadLayer));
    }

    [Fact]
    public void Layers_that_ignore_each_other_pass_through()
    {
        Ground().Layer = RoadLayer;
        Engine.Layers.Define(GhostLayer, "Ghost");
        Engine.Layers.IgnoreCollision(GhostLayer, RoadLayer);
        var ghost = Box("Ghost", new Vector3(0f, 2f, 0f));
        // The layer changes after body and collider exist, and the change must still count in the
        // simulation.
        ghost.Go.Layer = GhostLayer;
        var solid = Box("Solid", new Vector3(3f, 2f, 0f));
        Host.RunFor(1.5);
        // The slab reaches down to y = -1, so below -2 the ghost has passed right through it.
        Assert.True(ghost.Body.Position.Y < -2f);
        Assert.True(solid.Body.Position.Y > 0f, "other layers still collide");
        Assert.Equal(GhostLayer, Engine.Layers.NameToLayer("Ghost"));
        // The pair was set as ghost and road and is asked here the other way round: the rule holds
        // in both directions.
        Assert.False(Engine.Layers.Collide(RoadLayer, GhostLayer));
    }

    [Fact]
    public void A_kinematic_body_is_not_pushed_and_moves_at_its_velocity_until_released()
    {
        var box = Box("Box", new Vector3(0f, 5f, 0f));
        box.Body.IsKinematic = true;
        box.Body.Velocity = new Vector3(1f, 0f, 0f);
        Host.RunFor(1.0);
        // Gravity would have pulled a free body down about 4.9 m in this second; a kinematic one
        // moves only by its velocity, 1 m along x.
        Assert.Equal(5f, box.Body.Position.Y, 3);
        Assert.Equal(1f, box.Body.Position.X, 1);
        Assert.Equal(box.Body.Position, box.Go.Transform.Position);
        box.Body.IsKinematic = false;
        Host.RunFor(0.5);
        // Half a second of free fall is about 1.2 m, which takes the box from 5 to roughly 3.8.
        Assert.True(box.Body.Position.Y < 4.5f, "released, it falls");
    }

    [Fact]
    public void Moving_the_transform_by_hand_moves_the_body()
    {
        var box = Box("Box", new Vector3(0f, 5f, 0f));
        box.Body.UseGravity = false;
        // Lets the simulation take up the body at its first position, so the move below is a
        // change to a running body and not its starting place.
        Host.RunFrames(2);
        box.Go.Transform.Position = new Vector3(7f, 1f, 0f);
        Host.RunFrames(2);
        Assert.Equal(7f, box.Body.Position.X, 3);
    }

    [Fact]
    public void A_weld_holds_until_the_load_passes_its_break_force()
    {
        var strong = Box("Strong", new Vector3(-3f, 5f, 0f), 200f);
        // No second body is given, so the joint holds the box where it is in the air. The load is
        // its weight, 200 kg × 9.8 ≈ 1960 N, which lies between the two break forces.
        var strongJoint = strong.Go.AddComponent<FixedJoint>();
        strongJoint.BreakForce = 5000f;
        var weak = Box("Weak", new Vector3(3f, 5f, 0f), 200f);
        var weakJoint = weak.Go.AddComponent<FixedJoint>();
        weakJoint.BreakForce = 1500f;
        Host.RunFor(1.0);
        Assert.False(strongJoint.IsBroken);
        Assert.Equal(5f, strong.Body.Position.Y, 1);
        Assert.True(weakJoint.IsBroken);
        Assert.True(weak.Hooks.BrokenAt > 1500f);
        Assert.True(weak.Body.Position.Y < 2f, "the broken one falls");
    }

    [Fact]
    public void Same_start_same_motion()
    {
        // Builds a fresh world, runs it for 3 s and folds the final position into one number. The
        // tilted start makes the box land on a corner and tumble, so small differences in contact
        // handling would grow. The unequal weights keep a swap between axes from going unnoticed.
        float Run()
        {
            using var engine = new GameEngine();
            var ground = new GameObject(engine, "Ground");
            ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
            var go = new GameObject(engine, "Box");
            go.Transform.Position = new Vector3(0.3f, 3f, 0f);
            go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.4f, 0.2f);
            go.AddComponent<Rigidbody>();
            go.AddComponent<BoxCollider>();
            new HeadlessHost(engine).RunFor(3.0);
            var p = go.Transform.Position;
            return p.X * 7f + p.Y * 3f + p.Z;
        }
        var host = Engine; // the test's own engine must be gone for the two runs
        host.Dispose();
        float a = Run(), b = Run();
        // Comparing bits allows no tolerance at all; even 0 and -0, which are equal as floats,
        // would count as different.
        Assert.Equal(BitConverter.SingleToInt32Bits(a), BitConverter.SingleToInt32Bits(b));
    }

    /// <summary>
    /// Makes a flat square mesh centred on the origin, with (cells + 1)² shared vertices and two
    /// triangles per cell. Grid(10, 2) has 121 vertices and 200 triangles.
    /// </summary>
    private static Mesh Grid(int cells, float size)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        int n = cells + 1;
        float half = cells * size / 2f;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++) vertices.Add(new Vector3(x * size - half, 0f, z * size - half));
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                // i is the cell's corner with the lowest x and z, i + 1 its neighbour along x and
                // i + n the one along z. With n = 11, cell x = 2, z = 1 gives i = 13 and triangles
                // 13, 24, 14 and 14, 24, 25. This winding makes the normals point up, as the ray
                // test expects; reversing it would turn them down.
                int i = z * n + x;
                indices.AddRange([i, i + n, i + 1, i + 1, i + n, i + n + 1]);
            }
        }
        var mesh = new Mesh("Grid");
        mesh.Set(vertices.ToArray(), indices.ToArray());
        return mesh;
    }
}
