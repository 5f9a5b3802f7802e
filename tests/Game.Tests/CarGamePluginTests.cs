/*
 * Checks how CarGamePlugin turns stored settings into a tuned, painted and equipped car. Most
 * tests write preferences under keys ending in the car's id, build a bare car with Car, and read
 * the result from its controller, wheels, material or children; the settings must be stored first,
 * because the plugin applies them as the car is created. Colour text conversion is tested on its
 * own, and the last test drops a catalogue car onto a road to check its shadow.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Tests;

public sealed class CarGamePluginTests : GameTest
{
    private const string Id = "Test_1";

    /// <summary>A bare car: controller, four wheels, a painted body box 4 × 1.2 × 2 m and a plugin, built dormant like a template.</summary>
    private CarGamePlugin Car(float torque = 100f, float rpm = 4000f, float maxSpeed = 150f, float shiftDelay = 0.3f, Color? paint = null, bool othersCar = false)
    {
        var template = new Template(Id, engine =>
        {
            var root = new GameObject(engine, Id) { Tag = "Player" };
            var c = root.AddComponent<VehicleController>();
            // These are the untuned values; the plugin applies the stored levels on top of them,
            // so a test can work out the result from its arguments.
            c.EngineTorque = torque;
            c.MaxEngineRPM = rpm;
            c.MaxSpeed = maxSpeed;
            c.GearShiftingDelay = shiftDelay;
            // Front wheels sit at positive z and rear wheels at negative z.
            foreach (var (name, x, z) in new[] { ("FL", -0.8f, 1.3f), ("FR", 0.8f, 1.3f), ("RL", -0.8f, -1.3f), ("RR", 0.8f, -1.3f) })
            {
                var wheel = new GameObject(engine, name);
                wheel.Transform.SetParent(root.Transform, false);
                wheel.Transform.LocalPosition = new Vector3(x, -0.2f, z);
                wheel.AddComponent<VehicleWheel>();
            }
            var body = new GameObject(engine, "Body");
            body.Transform.SetParent(root.Transform, false);
            var renderer = body.AddComponent<MeshRenderer>();
            // The box is centred on the car's origin, so its roof is at 0.6 and its ends are at z
            // = ±2; the height and siren tests rely on this.
            renderer.Mesh = MeshFactory.Box(new Vector3(2f, 1.2f, 4f));
            renderer.Material = new Material("Lit", paint ?? new Color(0.2f, 0.4f, 0.6f));
            // A network view of no player at this machine: a copy of someone else's car.
            if (othersCar) root.AddComponent<Lanecraft.Platform.Networking.NetworkView>();
            // The name ends every preference key, so it must be the same Id the tests store under.
            root.AddComponent<CarGamePlugin>().VehicleName = Id;
            return root;
        });
        return Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<CarGamePlugin>()!;
    }

    /// <summary>
    /// Stores one level for all four upgrades, for example under "uEngine_Test_1". Call it before
    /// Car, since a car that already exists has been tuned.
    /// </summary>
    private void StoreLevels(int level)
    {
        var secure = Engine.Prefs!.Secure;
        foreach (var prefix in new[] { "uEngine_", "uTransmission_", "uSuspension_", "uTire_" }) secure.SetInt(prefix + Id, level);
    }

    // torque factor, RPM factor, spring, damper, ESP strength (0 = off), ABS threshold (0 = off), TCS strength (0 = off), steering helper, traction helper, turbo, nitrous
    [Theory]
    [InlineData(1, 1.1f, 1.025f, 12700f, 2100f, 0f, 0f, 0f, 0.05f, 0.025f, false, false)]
    [InlineData(6, 1.6f, 1.15f, 21200f, 2600f, 0.3f, 0.16f, 0f, 0.3f, 0.15f, false, false)]
    [InlineData(11, 2.1f, 1.275f, 29700f, 3100f, 0.55f, 0.21f, 0f, 0.55f, 0.275f, true, false)]
    [InlineData(16, 2.6f, 1.4f, 38200f, 3600f, 0.8f, 0.26f, 0.8f, 0.8f, 0.4f, true, false)]
    [InlineData(20, 4.356f, 1.5f, 45000f, 4000f, 1.0f, 0.3f, 1.0f, 1.0f, 0.5f, true, true)]
    public void Stored_levels_tune_the_new_car_as_the_table_says(int level, float torque, float rpm, float spring, float damper,
        float esp, float abs, float tcs, float steerHelper, float traction, bool turbo, bool nitrous)
    {
        // Most columns are straight lines in the level L: RPM factor 1 + 0.025·L, spring 11000 +
        // 1700·L, damper 2000 + 100·L, both steering strengths 0.05·L. The torque factor is 1 +
        // 0.1·L up to level 16, but level 20 gives 4.356 where that line would give 3. At level 6
        // the base 100 and 4000 become 160 and 4600.
        StoreLevels(level);
        var c = Car().CarController;
        Assert.Equal(100f * torque, c.EngineTorque, 2);
        Assert.Equal(4000f * rpm, c.MaxEngineRPM, 1);
        Assert.All(c.AllWheelColliders, w => Assert.Equal(spring, w.Spring, 1));
        Assert.All(c.AllWheelColliders, w => Assert.Equal(damper, w.Damper, 1));
        Assert.Equal(esp > 0f, c.ESP);
        // A zero in the table means the aid is off, and then its strength is left unchecked.
        if (esp > 0f) Assert.Equal(esp, c.ESPStrength, 4);
        Assert.Equal(abs > 0f, c.ABS);
        if (abs > 0f) Assert.Equal(abs, c.ABSThreshold, 4);
        Assert.Equal(tcs > 0f, c.TCS);
        if (tcs > 0f) Assert.Equal(tcs, c.TCSStrength, 4);
        Assert.True(c.SteeringHelper);
        Assert.Equal(steerHelper, c.SteerHelperLinearVelStrength, 4);
        Assert.Equal(steerHelper, c.SteerHelperAngularVelStrength, 4);
        Assert.Equal(traction, c.TractionHelperStrength, 4);
        Assert.Equal(turbo, c.UseTurbo);
        Assert.Equal(nitrous, c.UseNOS);
        // The tyres brake by the torque the engine step left: T / 1.9 + 0.05·L·T.
        Assert.Equal(c.EngineTorque / 1.9f + 0.05f * level * c.EngineTorque, c.BrakeTorque, 2);
    }

    [Fact]
    public void A_new_car_without_stored_settings_gets_level_one_speed_and_shift_and_keeps_its_wheels()
    {
        var c = Car(maxSpeed: 150f, shiftDelay: 0.3f).CarController;
        // With nothing stored, level one applies: (150 + 2) · 1.03 = 156.56, and the shift delay
        // drops by 0.01 to 0.29.
        Assert.Equal((150f + 2f) * 1.03f, c.MaxSpeed, 3);
        Assert.Equal(0.29f, c.GearShiftingDelay, 4);
        Assert.All(c.AllWheelColliders, w => Assert.Equal(0.2f, w.SuspensionDistance, 4));
        Assert.All(c.AllWheelColliders, w => Assert.Equal(0f, w.Camber));
        // The level-one default is only used, not written back, so the car still counts as having
        // no stored settings.
        Assert.False(Engine.Prefs!.Secure.HasKey("uEngine_" + Id));
        Assert.False(Engine.Prefs.Plain.HasKey("Color_main_" + Id));
    }

    [Fact]
    public void Torque_rpm_speed_and_shift_delay_stop_at_their_limits()
    {
        StoreLevels(20);
        var secure = Engine.Prefs!.Secure;
        var c = Car(torque: 3000f, rpm: 6500f, maxSpeed: 390f, shiftDelay: 0.1f).CarController;
        // Uncapped, level 20 would give 3000 · 4.356 = 13068 torque and 6500 · 1.5 = 9750 RPM.
        Assert.Equal(10000f, c.EngineTorque);
        Assert.Equal(7500f, c.MaxEngineRPM);
        Assert.True(c.UseExhaustFlame);
        // Even the level-one formula passes the limit here: (390 + 2) · 1.03 = 403.76.
        Assert.Equal(400f, c.MaxSpeed);
        Assert.Equal(0f, c.GearShiftingDelay);
        Assert.Equal(0, secure.GetInt("missing", 0));
    }

    [Fact]
    public void Camber_and_travel_go_to_the_front_and_rear_pairs()
    {
        var secure = Engine.Prefs!.Secure;
        secure.SetFloat("FrontCamber_" + Id, -3f);
        secure.SetFloat("RearCamber_" + Id, -1f);
        secure.SetFloat("FrontSpring_" + Id, 0.15f);
        secure.SetFloat("RearSpring_" + Id, 0.25f);
        var wheels = Car().CarController.AllWheelColliders;
        foreach (var w in wheels)
        {
            // Four different values are stored, so a mix-up of front with rear, or of camber with
            // travel, would show.
            Assert.Equal(w.IsFront ? -3f : -1f, w.Camber);
            Assert.Equal(w.IsFront ? 0.15f : 0.25f, w.SuspensionDistance, 4);
        }
    }

    [Theory]
    [InlineData("FFE07AFF", 1f, 224f / 255f, 122f / 255f, 1f)]
    [InlineData("FFE07A", 1f, 224f / 255f, 122f / 255f, 0f)]
    [InlineData("FF0000FF", 1f, 0f, 0f, 1f)]
    [InlineData("00000000", 0f, 0f, 0f, 0f)]
    public void Colour_text_reads_red_green_blue_and_alpha_only_from_eight_digits(string hex, float r, float g, float b, float a)
    {
        // E0 is 224 and 7A is 122. The six-digit "FFE07A" gives the same red, green and blue as
        // "FFE07AFF", but alpha 0 and not 1.
        var c = hex.HEXToColor();
        Assert.Equal(r, c.R, 5);
        Assert.Equal(g, c.G, 5);
        Assert.Equal(b, c.B, 5);
        Assert.Equal(a, c.A, 5);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "FF0000FF")]
    [InlineData(1f, 1f, 1f, 1f, "FFFFFFFF")]
    [InlineData(1f, 224f / 255f, 122f / 255f, 0.5f, "FFE07A80")]
    [InlineData(2f, -1f, 0f, 0f, "FF000000")]
    public void Colours_are_written_as_eight_upper_case_digits(float r, float g, float b, float a, string hex)
    {
        // Channels are clamped to 0..1 and rounded: 2 becomes FF, -1 becomes 00, and 0.5 · 255 =
        // 127.5 becomes 80, which is 128.
        Assert.Equal(hex, new Color(r, g, b, a).ColorToHex());
        // Reading the text and writing it again must give the same eight digits, so a stored
        // colour does not drift.
        Assert.Equal(hex, hex.HEXToColor().ColorToHex());
    }

    [Fact]
    public void Without_a_stored_colour_the_template_paint_stays_and_nothing_is_stored()
    {
        var paint = new Color(0.2f, 0.4f, 0.6f);
        var car = Car(paint: paint);
        Assert.Equal(paint, car.MainColor);
        Assert.False(Engine.Prefs!.Plain.HasKey("Color_main_" + Id));
        var material = car.BodyMesh!.Material!;
        Assert.Equal(0.85f, material.GetFloat("_Glossiness"));
        Assert.Equal(8f, material.GetFloat("_FresnelPower"));

        // A stored "00000000" counts as none as well.
        Engine.Prefs.Plain.SetString("Color_main_" + Id, "00000000");
        Assert.Equal(paint, Car(paint: paint).MainColor);
    }

    [Fact]
    public void A_stored_colour_repaints_the_body_with_its_own_material_and_the_same_colour_changes_nothing()
    {
        Engine.Prefs!.Plain.SetString("Color_main_" + Id, "FF0000FF");
        var car = Car();
        var other = Car();
        var material = car.BodyMesh!.Material!;
        // Both cars read the same stored colour but must not share a material, or repainting one
        // would repaint the other.
        Assert.NotSame(material, other.BodyMesh!.Material);
        Assert.Equal(Color.Red, material.GetColor(Material.ColorProperty));
        Assert.Equal(Color.Red * 0.3f, material.GetColor(Material.EmissionProperty));

        // The version rises when the material changes, so an equal number shows that setting the
        // same colour wrote nothing.
        int version = material.Version;
        car.MainColor = Color.Red;
        Assert.Equal(version, material.Version);
        car.MainColor = Color.Blue;
        Assert.Equal(Color.Blue, material.GetColor(Material.ColorProperty));
        // Assigning MainColor repaints the car but leaves the saved colour red.
        Assert.Equal("FF0000FF", car.SavedColorMain);
    }

    [Fact]
    public void The_list_of_cars_follows_their_lives_and_heights_come_from_the_meshes()
    {
        var a = Car();
        var b = Car();
        // The list is static and in order of creation. DestroyImmediate takes a car out at once,
        // and both are destroyed here so none is left in it.
        Assert.Equal([a.CarController, b.CarController], CarGamePlugin.AllVehicles);
        // Half of the 1.2 m body. The highest point has the same number because the car stands at
        // the world origin.
        Assert.Equal(0.6f, a.GetPlayerHeight(), 4);
        Assert.Equal(0.6f, a.GetHighestPoint().Y, 4);
        Engine.DestroyImmediate(a.GameObject);
        Assert.Equal([b.CarController], CarGamePlugin.AllVehicles);
        Engine.DestroyImmediate(b.GameObject);
        Assert.Empty(CarGamePlugin.AllVehicles);
    }

    [Fact]
    public void The_siren_sits_centred_on_the_roof_and_the_shadow_above_the_car()
    {
        // Both templates must be registered before Car, because the plugin looks for them while
        // the car is being set up.
        Engine.Resources.RegisterTemplate(new Template(CarGamePlugin.SirenTemplateName, e =>
        {
            var go = new GameObject(e, "Siren");
            go.AddComponent<PoliceSiren>();
            return go;
        }));
        Engine.Resources.RegisterTemplate(new Template(CarGamePlugin.ShadowTemplateName, e =>
        {
            var go = new GameObject(e, "Shadow");
            go.AddComponent<BlobShadow>();
            go.AddComponent<CarShadowProjector>();
            return go;
        }));
        Engine.Prefs!.Secure.SetBool("UseSiren_" + Id, true);
        var car = Car();
        Assert.NotNull(car.Siren);
        var mount = car.Siren!.Transform.LocalPosition;
        // The top corners lie at x = ±1, so zero shows that the siren is centred across the car.
        Assert.Equal(0f, mount.X);
        // The roof at 0.6 plus 0.05 of clearance.
        Assert.Equal(0.65f, mount.Y, 4);
        // Every top corner of a box is as high as the others; the first of them wins.
        Assert.Equal(2f, MathF.Abs(mount.Z), 4);
        var shadow = car.GetComponentInChildren<CarShadowProjector>()!;
        Assert.Equal(new Vector3(0f, 8f, 0f), shadow.Transform.LocalPosition);

        // In online play another player's car gets no siren from this machine's key.
        Lanecraft.Game.Session.GameConfig.Multiplayer = true;
        // Both cars read the same "UseSiren_Test_1" key, so only the network view tells them
        // apart.
        Assert.Null(Car(othersCar: true).Siren);
        Assert.NotNull(Car().Siren);
    }

    [Fact]
    public void The_shadow_lies_on_the_ground_under_a_car_that_dropped_onto_its_wheels()
    {
        Lanecraft.Content.Lessons.LessonWorldTemplates.Register(Engine.Resources);
        Lanecraft.Content.Cars.CarCatalogue.Register(Engine);
        var ground = new GameObject(Engine, "Ground") { Layer = Lanecraft.Platform.PhysicsLayers.Road };
        // The box is 1 m thick, so centring it at -0.5 puts the road surface at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        // Spawned a little above the road, as the spawner does: the wheels hang down until they land.
        var car = Engine.Instantiate("GameCars/Sedan_3", new Vector3(0f, 0.9f, 0f), Quaternion.Identity)!;
        // Gives the car time to fall and settle on its wheels before the shadow is measured.
        Host.RunFor(1.5);
        var shadow = car.GetComponentInChildren<BlobShadow>()!;
        // Position plus GroundOffset is the height the shadow lies at; it must match the road at 0
        // when rounded to one decimal.
        Assert.Equal(0f, shadow.Transform.Position.Y + shadow.GroundOffset, 1);
    }
}
