/*
 * Tests how a networked car is copied to another player: who controls it, what the stream and the
 * custom properties carry, and how the copy moves between records. The constructor puts two
 * clients in one room on one engine, lets Ann create a car and waits until Ben's client has its
 * copy, so a test starts with both cars ready. Changes made on Ann's car reach the copy only while
 * the network is pumped. The movement tests stop Ann's stream first and write the received fields
 * themselves, which gives them exact positions and times.
 */
using System.Numerics;
using Lanecraft.Content.Multiplayer;
using Lanecraft.Engine;
using Lanecraft.Game.Multiplayer;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Networking;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Tests.Multiplayer;

/// <summary>Two players in one room on one engine: Ann's car, and the copy of it that Ben's client makes.</summary>
public sealed class CarNetworkSyncTests : OnlineGameTest
{
    private const string CarTemplate = "GameCars/Sedan_3";
    private readonly NetworkClient m_ann;
    private readonly NetworkClient m_ben;
    private readonly VehicleController m_car;
    /// <summary>
    /// Shares its ViewId with m_car but is a separate object, found through Ben's client; looking
    /// the ID up there is what tells the two apart.
    /// </summary>
    private readonly VehicleController m_copy;

    public CarNetworkSyncTests()
    {
        UseOnlineCars();
        var ground = new GameObject(Engine, "Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The box is 1 m high and centred at -0.5, so its top lies at y = 0, below the car that is
        // created at y = 1.
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        // The name label measures its distance to the object with this tag, so the label checks
        // need it.
        var camera = new GameObject(Engine, "Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 5f, -20f);

        m_ann = OtherPlayer("<i>Ann</i>", creates: "Room");
        m_ben = OtherPlayer("Ben", joins: "Room");
        m_car = m_ann.Instantiate(CarTemplate, new Vector3(0f, 1f, 0f), Quaternion.Identity)!.GetComponent<VehicleController>()!;
        // Waits for the sync component to hold its carController, not just for the view to exist,
        // because the tests use that component straight away.
        Pump(() => m_ben.GetView(ViewOf(m_car).ViewId)?.GetComponent<CarNetworkSync>()?.carController is not null, "Ben has a copy of Ann's car");
        m_copy = m_ben.GetView(ViewOf(m_car).ViewId)!.GetComponent<VehicleController>()!;
    }

    private static NetworkView ViewOf(VehicleController car) => car.GetComponent<NetworkView>()!;

    private CarNetworkSync Sync(VehicleController car) => car.GetComponent<CarNetworkSync>()!;

    [Fact]
    public void The_owner_drives_its_car_and_the_copy_takes_outside_inputs_with_one_name_label()
    {
        Assert.True(Sync(m_car).isMine);
        Assert.False(m_car.ExternalController);
        Assert.True(m_car.CanControl);
        Assert.False(Sync(m_copy).isMine);
        Assert.True(m_copy.ExternalController);
        Assert.False(m_copy.CanControl);
        Assert.EndsWith(ViewOf(m_car).ViewId.ToString(), m_copy.GameObject.Name);
        Assert.Null(m_car.GetComponentInChildren<NetworkPlayerNickname>());
        var labels = new List<NetworkPlayerNickname>();
        m_copy.GameObject.GetComponentsInChildren(labels);
        var label = Assert.Single(labels);
        // The owner's name as typed: world text draws no markup.
        Assert.Equal("<i>Ann</i>", label.Text!.Text);
        Host.RunFrames(2);
        float d = Vector3.Distance(m_copy.Transform.Position, Engine.FindWithTag(Camera.MainCameraTag)!.Transform.Position);
        // The expected height and size come from the label's own curves at the measured camera
        // distance, so changing the curves does not break the test.
        Assert.Equal(m_copy.Transform.Position.Y + label.Height.Evaluate(d), label.Transform.Position.Y, 3);
        Assert.Equal(label.TextSize.Evaluate(d), label.Text.CharacterSize, 4);
        Assert.Equal(CarNetworkSync.TicksPerSecond, m_ann.SerializationRate);
    }

    [Fact]
    public void The_stream_carries_the_car_in_the_order_and_types_of_its_table_and_the_copy_reads_it()
    {
        m_car.KillEngine();
        m_car.LowBeamHeadLightsOn = true;
        m_car.IndicatorsOn = IndicatorsOn.Left;
        // The value 0.75 is exact in binary, so the copy's input can be compared with == after the
        // trip.
        m_car.FuelInput = 0.75f;
        var sync = Sync(m_copy);
        Pump(() => sync.indicatorsOn == IndicatorsOn.Left && !sync.engineRunning && sync.lowBeamHeadLightsOn && sync.fuelInput == 0.75f, "the copy reads the car");
        // Half a metre of tolerance allows for movement between the sending of the record and this
        // check.
        Assert.Equal(m_car.Transform.Position, sync.correctPlayerPos, new Vector3Comparer(0.5f));
        Assert.True(sync.updateTime > 0f);

        var reader = m_copy.GameObject.AddComponent<ValueRecorder>();
        var observed = ViewOf(m_copy).ObservedComponents;
        // Reading from the stream uses the values up, so the recorder must be the only observer to
        // see a record from its first value.
        observed.Clear();
        observed.Add(reader);
        Pump(() => reader.Record is not null, "a whole record");
        // The order is the contract between writer and reader, because values are told apart only
        // by position. The table has 21 entries: seven floats at 0 to 6, two ints at 7 and 8, and
        // so on up to the bool at 20.
        Type[] table =
        [
            typeof(float), typeof(float), typeof(float), typeof(float), typeof(float), typeof(float), typeof(float),
            typeof(int), typeof(int), typeof(bool), typeof(bool), typeof(bool), typeof(float), typeof(bool), typeof(bool), typeof(bool),
            typeof(IndicatorsOn), typeof(Vector3), typeof(Quaternion), typeof(Vector3), typeof(bool),
        ];
        Assert.Equal(table, reader.Record!.Select(v => v?.GetType()));
        // Position 12 is the fuel input, 13 the running engine, 14 the low beam and 16 the
        // indicators, matching what was set on Ann's car above.
        Assert.Equal(0.75f, reader.Record![12]);
        Assert.Equal(false, reader.Record[13]);
        Assert.Equal(true, reader.Record[14]);
        Assert.Equal(IndicatorsOn.Left, reader.Record[16]);
    }

    [Fact]
    public void A_record_with_a_value_of_another_type_keeps_what_came_before_it_and_not_its_time()
    {
        var sync = Sync(m_copy);
        Pump(() => sync.updateTime > 0f, "a first record");
        var writer = m_car.GameObject.AddComponent<BadRecordWriter>();
        var observed = ViewOf(m_car).ObservedComponents;
        // Ann's car now sends only the bad record, since its usual sync component is no longer
        // observed.
        observed.Clear();
        observed.Add(writer);
        float before = sync.updateTime;
        // Planted on the receiving side: it survives only if reading stops before the handbrake is
        // assigned.
        sync.handbrakeInput = 0.5f;
        Pump(() => sync.gasInput == 0.3f, "the bad record arrives");
        // Lets more bad records arrive, so the result holds for repeated ones and not just for the
        // first.
        PumpFor(100);
        Assert.Equal((0.3f, 0.6f, -0.9f), (sync.gasInput, sync.brakeInput, sync.steerInput));
        Assert.Equal(0.5f, sync.handbrakeInput);
        Assert.Equal(before, sync.updateTime);
    }

    [Fact]
    public void The_set_up_travels_in_table_order_and_a_copy_applies_it_with_the_scratch_rule_and_one_siren()
    {
        var own = Sync(m_car);
        string[] perWheel = ["camber", "suspension_dist_", "force_app_dist_", "spring_damper_", "spring_spring_", "spring_target_pos_"];
        var expected = new List<string> { "MainColor" };
        // Keys are grouped by wheel: camber0 to spring_target_pos_0 come first, then the same six
        // for wheel 1, up to wheel 3.
        for (int i = 0; i < 4; i++) expected.AddRange(perWheel.Select(k => k + i));
        expected.AddRange([
            "applyEngineTorqueToExtraRearWheelColliders", "_wheelTypeChoise", "biasedWheelTorque", "engineTorque", "brakeTorque", "minEngineRPM",
            "maxEngineRPM", "engineInertia", "maxspeed", "totalGears", "clutchInertia", "gearShiftingDelay", "gearShiftingThreshold", "useDamage",
            "useNOS", "useTurbo", "useExhaustFlame", "highspeedsteerAngle", "highspeedsteerAngleAtspeed", "ABS", "ABSThreshold", "TCS", "TCSStrength",
            "TCSThreshold", "ESP", "ESPStrength", "ESPThreshold", "steeringHelper", "steerHelperAngularVelStrength", "steerHelperLinearVelStrength",
            "tractionHelper", "tractionHelperStrength", "applyCounterSteering", "counterSteeringFactor", "CurrentBehavior", "UseSiren",
        ]);
        Assert.Equal(expected, own.CustomProperties.Keys);
        // MainColor and the 36 keys listed after the wheels make 37; six keys for each of four
        // wheels add 24, which gives 61.
        Assert.Equal(37 + 6 * 4, own.CustomProperties.Count);

        var green = new Color(0.1f, 0.8f, 0.2f, 1f);
        m_car.GamePlugin()!.MainColor = green;
        m_car.EngineTorque = 1234f;
        m_car.WheelTypeChoise = WheelType.AWD;
        m_car.AllWheelColliders[0].Camber = -2f;
        m_car.SetBehavior(BehaviorType.Drift);
        // Publishes the changes made above as player properties. The wait watches only the engine
        // torque, so the checks after it also prove that the other values came with it.
        own.UpdatePlayerCustomProperties();
        Pump(() => m_copy.EngineTorque == 1234f, "the copy takes the new set-up");
        Assert.Equal(green, m_copy.GamePlugin()!.MainColor);
        Assert.Equal(WheelType.AWD, m_copy.WheelTypeChoise);
        Assert.Equal(-2f, m_copy.AllWheelColliders[0].Camber);
        Assert.Equal(BehaviorType.Drift, m_copy.CurrentBehavior);
        Assert.Null(m_copy.GamePlugin()!.Siren);

        // Without suspension_dist_2 wheel 2 gets the scratch value of 0, and the warning names the key.
        float force = m_car.AllWheelColliders[2].ForceAppPointDistance;
        // A null value takes the key away from the copy, which then logs it as not found; UseSiren
        // goes in the same call to give the wait something to see.
        m_ann.LocalPlayer!.SetCustomProperties(new Dictionary<string, object?> { ["suspension_dist_2"] = null, ["UseSiren"] = true });
        Pump(() => m_copy.GamePlugin()!.Siren is not null, "the copy mounts the siren");
        Assert.Equal(0f, m_copy.AllWheelColliders[2].SuspensionDistance);
        // The same wheel's other values must stay as they were, so only the missing key falls to
        // 0.
        Assert.Equal(force, m_copy.AllWheelColliders[2].ForceAppPointDistance);
        Assert.True(Logged(LogLevel.Warning, "Property not found: suspension_dist_2"));
        // This change arrives while UseSiren is still set, so applying it must not mount a second
        // siren beside the first.
        m_ann.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["maxspeed"] = 150f });
        Pump(() => m_copy.MaxSpeed == 150f, "another change");
        var sirens = new List<PoliceSiren>();
        m_copy.GameObject.GetComponentsInChildren(sirens);
        Assert.Single(sirens);
    }

    [Fact]
    public void A_copy_closes_a_tenth_of_the_gap_in_a_step_and_jumps_from_fifteen_metres()
    {
        var sync = HoldStill();
        var start = m_copy.Transform.Position;
        // The zero velocity keeps the target where it was received, so one step covers a tenth of
        // 10 m, which is 1 m.
        Receive(sync, start + new Vector3(10f, 0f, 0f), Vector3.Zero);
        Engine.Step(0.02f);
        Assert.Equal(1f, m_copy.Transform.Position.X - start.X, 3);

        // Measured from where the copy stands now, 1 m on from the start, so that the gap is
        // exactly 15 m.
        var far = m_copy.Transform.Position + new Vector3(0f, 0f, 15f);
        Receive(sync, far, Vector3.Zero);
        Engine.Step(0.02f);
        Assert.Equal(far, m_copy.Transform.Position, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void At_thirty_ticks_a_second_a_lost_tick_leaves_the_copy_moving_on_by_the_last_velocity()
    {
        var sync = HoldStill();
        var from = m_copy.Transform.Position;
        var velocity = new Vector3(0f, 0f, 10f);
        // The owner's true position at time t, in a straight line along z at 10 m/s: after 0.3 s
        // it is 3 m on.
        Vector3 Truth(double t) => from + velocity * (float)t;
        double start = Engine.Time.Time;
        int tick = 0;
        float worst = 0f, lastZ = from.Z;
        for (int step = 0; step < 150; step++)
        {
            double t = Engine.Time.Time - start;
            // Steps come every 0.02 s but ticks every 0.033 s, so a tick goes out on the first
            // step at or after its time: tick 1 is due at 0.033 s and is sent at 0.04 s.
            if (t >= tick / 30.0)
            {
                // Tick 45 never arrives.
                if (tick != 45) Receive(sync, Truth(t), velocity);
                // Counts the lost tick too, so the next record comes at the normal time of tick
                // 46.
                tick++;
            }
            Engine.Step(0.02f);
            var at = m_copy.Transform.Position;
            // This holds from the very first step, when the received position equals the copy's
            // own, so only the velocity can move it.
            Assert.True(at.Z > lastZ, $"the copy stood still at step {step}");
            lastZ = at.Z;
            // The first second is left out while the lag settles. The target gains 0.2 m a step,
            // which equals a tenth of a 2 m gap, and closing that leaves 1.8 m after the step. The
            // distance is taken to the truth after the step, hence the fresh time instead of t.
            if (t > 1.0) worst = MathF.Max(worst, Vector3.Distance(at, Truth(Engine.Time.Time - start)));
        }
        // Closing a tenth of the gap a step, the copy trails a projected target by a steady 1.8 m at 10 m/s; the lost tick does not widen it.
        Assert.InRange(worst, 0.5f, 2.2f);
    }

    /// <summary>Ann stops streaming and the copy stops falling, so a test can feed the copy records of its own.</summary>
    private CarNetworkSync HoldStill()
    {
        ViewOf(m_car).Synchronization = ViewSynchronization.Off;
        // Records already on their way must arrive now, or they would overwrite the ones the test
        // feeds in.
        PumpFor(100);
        // A kinematic body with its velocities cleared moves neither by gravity nor by what was
        // left of its motion, so the sync alone moves the copy.
        m_copy.Rigid.IsKinematic = true;
        m_copy.Rigid.Velocity = Vector3.Zero;
        m_copy.Rigid.AngularVelocity = Vector3.Zero;
        return Sync(m_copy);
    }

    /// <summary>What the stream hook leaves behind when a record arrives.</summary>
    private void Receive(CarNetworkSync sync, Vector3 position, Vector3 velocity)
    {
        sync.correctPlayerPos = position;
        sync.correctPlayerRot = Quaternion.Identity;
        sync.currentVelocity = velocity;
        // Stamped with engine time, the clock that Engine.Step advances, so a record ages by 0.02
        // s with each step.
        sync.updateTime = (float)Engine.Time.Time;
    }

    /// <summary>Reads one whole record as plain values, whatever they are.</summary>
    private sealed class ValueRecorder : Component, IStreamObserver
    {
        public List<object?>? Record { get; private set; }

        public void OnStreamTick(NetworkStream stream, NetworkMessageInfo info)
        {
            var values = new List<object?>();
            while (stream.HasMore) values.Add(stream.ReceiveNext());
            // Keeps the first record and drops later ones, so the checks read values that no
            // longer change.
            Record ??= values;
        }
    }

    /// <summary>Gas, brake and steer as they should be, then an int where the handbrake's float belongs.</summary>
    private sealed class BadRecordWriter : Component, IStreamObserver
    {
        public void OnStreamTick(NetworkStream stream, NetworkMessageInfo info)
        {
            // The same hook serves sending and receiving; this component only has something to do
            // when sending.
            if (!stream.IsWriting) return;
            stream.Write(0.3f);
            stream.Write(0.6f);
            stream.Write(-0.9f);
            stream.Write(7);
            // A reader that skipped the int and took this float for the handbrake would show 1
            // instead of the planted 0.5.
            stream.Write(1f);
        }
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
