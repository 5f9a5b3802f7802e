/*
 * Pins the exact rules of the single widgets: steering wheel, handbrake, dashboard, needle
 * gradient, camera drag surface and skidmark ring. Pointer tests move the mouse and run frames, so
 * a drag passes through the event system and takes effect in a physics step; the others set values
 * directly. Wheel and Dashboard build widgets with known calibration, and ScriptedHandbrake plays
 * a driver that competes with the handbrake button. Expected numbers follow from that calibration
 * and from 0.02 s steps.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Controls;
using Lanecraft.Game.Session;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Tests.Controls;

public sealed class WidgetRuleTests : ControlsTest
{
    private UISteeringWheel Wheel() => Build<UISteeringWheel>("Wheel", w =>
    {
        w.Image = Widget("WheelImage", w.Transform);
        w.MoveOnTouch = false;
    }, Canvas.Transform);

    [Fact]
    public void The_wheel_turns_by_the_last_drag_of_each_step_with_a_dead_zone_and_springs_back_in_one_step()
    {
        var wheel = Wheel();
        Press();
        // A drag of 0.04 px would give 0.004, which is inside the dead zone around the centre and
        // reads as 0.
        MouseAt(640.04f, 360f);
        Host.RunFrames(1);
        Assert.Equal(0f, wheel.Input);
        MouseAt(644f, 360f);
        Host.RunFrames(1);
        // 3.96 px at 0.1 per pixel; the swallowed 0.04 px is not made up later.
        Assert.Equal(0.396f, wheel.Input, 3);
        MouseAt(644.04f, 360f);
        Host.RunFrames(1);
        // The same 0.04 px counts now that the wheel is off centre, so the dead zone belongs to
        // the centre and not to each drag.
        Assert.Equal(0.4f, wheel.Input, 3);
        MouseAt(700f, 360f);
        Host.RunFrames(1);
        Assert.Equal(1f, wheel.Input);
        // Full right is -90 degrees. DeltaAngle compares across the wrap, since the angle may read
        // as 270.
        Assert.Equal(0f, Maths.DeltaAngle(wheel.Image.Transform.LocalEulerAngles.Z, -90f), 2);
        // Two drags between physics steps: only the second counts.
        Host.FrameTime = Step / 2f;
        // From 1, the -100 px drag is replaced by the -2 px one before the physics step: 1 - 0.2 =
        // 0.8. Adding both would pin the wheel at -1.
        MouseAt(600f, 360f);
        Host.RunFrames(1);
        MouseAt(598f, 360f);
        Host.RunFrames(1);
        Assert.Equal(0.8f, wheel.Input, 3);
        Host.FrameTime = Step;
        Release();
        Assert.Equal(0f, wheel.Input);
        Assert.Equal(0f, wheel.Image.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void A_released_wheel_returns_by_its_step_and_snaps_to_centre_within_one_step()
    {
        var wheel = Wheel();
        wheel.steeringWheelResetPosSpeed = 0.1f;
        wheel.Input = 0.35f;
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            Host.RunFrames(1);
            seen.Add(MathF.Round(wheel.Input, 3));
        }
        // After 0.15 a full step of 0.1 would leave 0.05, less than one step, so the wheel goes
        // straight to 0 and stays there.
        Assert.Equal(new[] { 0.25f, 0.15f, 0f, 0f }, seen);
        wheel.GameObject.SetActive(false);
        Assert.Equal(0f, wheel.Input);
    }

    [Fact]
    public void Handbrake_tap_hold_and_lock_follow_real_time()
    {
        var button = Build<UIHandbrakeButton>("Handbrake", b => b.Image = Widget("HandbrakeFace", b.Transform), Canvas.Transform);
        var car = SpawnCar();
        // The button starts locked, and a car that spawns under it gets the handbrake on.
        Assert.True(button.Locked);
        Assert.Equal(1f, car.HandbrakeInput);
        Press();
        Release();
        Assert.Equal(0f, button.InputValue);
        Assert.Equal(Color.White, button.Image!.Color);
        // Stops game time; the hold must still be timed by the real clock.
        Engine.Time.TimeScale = 0f;
        Press();
        // About 1.4 s is too short to lock, and letting go releases the handbrake.
        Host.RunFor(1.4);
        Release();
        Host.RunFor(0.3);
        Assert.False(button.Locked);
        Assert.Equal(0f, button.InputValue);
        Press();
        Host.RunFor(1.0);
        Release();
        Press();
        // Two holds of a second each do not add up: the release between them restarts the count.
        Host.RunFor(1.0);
        Assert.False(button.Locked);
        // Brings the second hold to a little over 1.5 s, which locks. The release that follows
        // must not undo it.
        Host.RunFor(0.55);
        Assert.True(button.Locked);
        Release();
        Engine.Time.TimeScale = 1f;
        Host.RunFrames(1);
        Assert.Equal(1f, car.HandbrakeInput);
        Assert.Equal(button.PressedColor, button.Image.Color);
        // Space also frees a locked handbrake, though this test builds no CarKeyboardInputs.
        Engine.Input.SetKey(Key.Space, true);
        Host.RunFrames(2);
        Assert.Equal(0f, car.HandbrakeInput);
    }

    [Fact]
    public void A_scripted_driver_working_the_handbrake_is_not_held_by_the_locked_button_which_shows_it_released()
    {
        // The driver is older than the button, so it runs first in every physics step: the button has the last word.
        var driver = Create("Autopilot").AddComponent<ScriptedHandbrake>();
        var button = Build<UIHandbrakeButton>("Handbrake", b => b.Image = Widget("HandbrakeFace", b.Transform), Canvas.Transform);
        var car = SpawnCar();
        // The driver has no car yet and does nothing, so the lock still holds the car.
        Assert.Equal(1f, car.HandbrakeInput);
        driver.Car = car;
        Host.RunFrames(10);
        // The button gives up its own lock when the car's handbrake is released by something else,
        // instead of writing 1 back.
        Assert.False(button.Locked);
        Assert.Equal(Color.White, button.Image!.Color);
        Assert.Equal(0f, car.HandbrakeInput);
        // The player's own press still reaches the car.
        driver.Enabled = false;
        Press();
        Release();
        Press();
        Host.RunFrames(1);
        Assert.Equal(1f, car.HandbrakeInput);
        Release();
        Assert.Equal(0f, car.HandbrakeInput);
    }

    private sealed class ScriptedHandbrake : Component
    {
        public VehicleController? Car { get; set; }

        /// <summary>
        /// Writes 0 in every physics step once it has a car, as a script that keeps the handbrake
        /// off would.
        /// </summary>
        protected override void OnFixedUpdate()
        {
            if (Car is not null) Car.HandbrakeInput = 0f;
        }
    }

    private UIDashboard Dashboard(out Label gear, out Image redZone, out Image rpm, out Image needle, out UIGradient gradient)
    {
        // Locals stand between the setup and the out parameters, because a lambda cannot capture
        // an out parameter.
        Image? r = null, p = null, n = null;
        Label? g = null;
        UIGradient? gr = null;
        var d = Build<UIDashboard>("Dashboard", d =>
        {
            d.SpeedometerRedZone = r = Widget("Red", d.Transform);
            // Calibration for the tests below: the red zone runs from 0.2 to 1, the rev arc up to
            // 0.75, and the needle from 180 to -90 degrees at 8000 rpm.
            d.RedZone0 = 0.2f;
            d.RedZone8000 = 1f;
            d.SpeedometerRPM = p = Widget("Rpm", d.Transform);
            d.RPM8000 = 0.75f;
            d.Arrow = n = Widget("Needle", d.Transform);
            d.ArrowGradient = gr = n.GameObject.AddComponent<UIGradient>();
            d.ArrowZRotation0 = 180f;
            d.ArrowZRotation8000 = -90f;
            d.CurrentGear = g = UiFactory.CreateLabel(d.Transform, "Gear", "D");
            d.Speedometer = UiFactory.CreateLabel(d.Transform, "Speed", "0");
        }, Canvas.Transform);
        gear = g!;
        redZone = r!;
        rpm = p!;
        needle = n!;
        gradient = gr!;
        return d;
    }

    /// <summary>
    /// The share is (rpm - 300) / 8000, held between 0 and 1: 7000 gives 6700 / 8000 = 0.8375,
    /// while 100 falls to 0 and 9000 is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(7000f, 0.2f + 0.8f * 0.8375f)]
    [InlineData(300f, 0.2f)]
    [InlineData(100f, 0.2f)]
    [InlineData(9000f, 1f)]
    public void The_red_zone_fills_by_the_maximum_rpm(float maxRpm, float fill)
    {
        var dashboard = Dashboard(out _, out var red, out _, out _, out _);
        dashboard.UpdateRedZone(maxRpm);
        Assert.Equal(fill, red.FillAmount, 4);
    }

    /// <summary>
    /// Here the scale starts at 0 with no offset: 4000 is half, so the fill is 0.375 and the needle
    /// 180 - 135 = 45 degrees. 12000 reads as 8000.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 180f)]
    [InlineData(4000f, 0.375f, 45f)]
    [InlineData(12000f, 0.75f, -90f)]
    public void The_rev_counter_and_needle_follow_the_rpm_and_pin_at_8000(float rpm, float fill, float angle)
    {
        var dashboard = Dashboard(out _, out _, out var arc, out var needle, out var gradient);
        dashboard.UpdateRPM(rpm);
        Assert.Equal(fill, arc.FillAmount, 4);
        Assert.Equal(angle, gradient.m_angle, 3);
        var z = needle.Transform.LocalEulerAngles.Z;
        Assert.Equal(0f, Maths.DeltaAngle(z, angle), 2);
    }

    [Fact]
    public void The_gear_label_shows_the_new_cars_gear_and_is_rewritten_only_when_a_gear_change_begins_or_ends()
    {
        var dashboard = Dashboard(out var gear, out _, out _, out _, out _);
        var car = SpawnCar();
        // The label was built with "D", so the spawn itself must have written the gear.
        Assert.Equal("1", gear.Text);
        // Neutral is not a gear change, so the label keeps its text.
        car.NGear = true;
        Host.RunFrames(5);
        Assert.Equal("1", gear.Text);
        car.NGear = false;
        car.ChangeGear(-1);
        Host.RunFrames(1);
        Assert.Equal("1", gear.Text);
        // 40 frames, 0.8 s, let the change to reverse finish; one frame after it began the old
        // gear was still shown.
        Host.RunFrames(40);
        Assert.False(car.ChangingGear);
        Assert.Equal("R", gear.Text);
        Assert.Equal(1f, gear.Color.A, 3);
        // A restart brings a fresh car in first gear: the label follows it, not the reversing car before it.
        Engine.DestroyImmediate(car.GameObject);
        SpawnCar();
        Assert.Equal("1", gear.Text);
        Assert.Equal("1,234", UIDashboard.Number(1234));
        Assert.Equal("58", UIDashboard.Number((int)MathF.Round(57.6f)));
    }

    /// <summary>
    /// The last number is the share of m_color1. At 0 degrees it equals v, the height in the box;
    /// at 90 degrees it equals u, the distance from the left edge.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 1f, 1f)]
    [InlineData(90f, 0f, 1f, 0f)]
    [InlineData(90f, 1f, 0f, 1f)]
    [InlineData(90f, 0.5f, 0.5f, 0.5f)]
    public void The_gradient_runs_bottom_to_top_at_0_and_left_to_right_at_90(float angle, float u, float v, float towardsFirst)
    {
        var go = Create("Needle");
        go.AddComponent<Image>();
        var gradient = go.AddComponent<UIGradient>();
        gradient.m_color1 = new Color(1f, 0f, 0f, 1f);
        gradient.m_color2 = new Color(0f, 0f, 1f, 1f);
        gradient.m_angle = angle;
        var rect = new UiRect(-10f, -40f, 20f, 80f);
        var c = gradient.ColorAt(new Vector2(rect.X + u * rect.Width, rect.Y + v * rect.Height), rect);
        Assert.Equal(towardsFirst, c.R, 3);
        Assert.Equal(1f - towardsFirst, c.B, 3);
        // The gradient attaches itself to the Image on its object, which is therefore added first.
        Assert.Same(gradient, go.GetComponent<Image>()!.VertexEffect);
    }

    [Fact]
    public void The_camera_gets_the_last_drag_of_each_frame_once_and_zero_when_the_drag_ends()
    {
        var chase = Create("Camera").AddComponent<ChaseCamera>();
        var surface = Build<OrbitCameraController>("DragSurface", s => Widget("Surface", s.Transform), Canvas.Transform);
        Press();
        MouseAt(650f, 355f);
        Host.RunFrames(1);
        // The drag from (640, 360) is 10 right and 5 towards smaller y; the vertical part arrives
        // with its sign turned.
        Assert.Equal(10f, chase.OrbitX);
        Assert.Equal(5f, chase.OrbitY);
        Host.RunFrames(1);
        Assert.Equal(0f, chase.OrbitX);
        // Move and release fall in the same frame: the end of the drag wins and the last 2 px are
        // dropped.
        MouseAt(652f, 355f);
        Engine.Input.SetMouseButton(MouseButton.Left, false);
        Host.RunFrames(1);
        Assert.Equal(0f, chase.OrbitX);
        Assert.Equal(0f, chase.OrbitY);
        Assert.False(surface.Pressed);
    }

    [Fact]
    public void The_skidmark_ring_spaces_sections_joins_strips_and_wraps()
    {
        var marks = Create("Skidmarks").AddComponent<Skidmarks>();
        // A negative intensity draws nothing: it returns -1 and uses no slot in the ring.
        Assert.Equal(-1, marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, -0.1f, -1));
        Assert.Equal(0, marks.MarkIndex);
        int a = marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, 3f, -1);
        // Intensity 3 is cut to full and stored as a byte.
        Assert.Equal(255, marks.Section(a).Intensity);
        // 0.2 from the previous section is too close, so that section's index comes back; 0.3 is
        // far enough for a new one.
        Assert.Equal(a, marks.AddSkidMark(new Vector3(0f, 0f, 0.2f), Vector3.UnitY, 1f, a));
        int b = marks.AddSkidMark(new Vector3(0f, 0f, 0.3f), Vector3.UnitY, 0.5f, a);
        var m = marks.Mesh;
        Host.RunFrames(1);
        // The first quad has no length: both its edges sit on the second section.
        Assert.Equal(m.Vertices[4 * b], m.Vertices[4 * b + 2]);
        // Half the mark's width to the side, 0.175, and 0.02 above the ground.
        Assert.Equal(new Vector3(-0.175f, 0.02f, 0.3f), m.Vertices[4 * b + 2]);
        int c = marks.AddSkidMark(new Vector3(0f, 0f, 1.3f), Vector3.UnitY, 0.5f, b);
        Host.RunFrames(1);
        Assert.Equal(1f, m.Vertices[4 * c + 2].Z - m.Vertices[4 * c].Z, 4);
        // Each section owns four vertices and six indices, two triangles, at offsets 4 and 6 times
        // its index.
        Assert.Equal(new[] { 4 * c, 4 * c + 2, 4 * c + 1, 4 * c + 2, 4 * c + 3, 4 * c + 1 }, m.Indices[(6 * c)..(6 * c + 6)]);
        int last = c;
        // Three sections exist already, so MAX_MARKS - 3 more fill the ring to its last slot, and
        // the next one lands on slot 0 again.
        for (int i = 0; i < Skidmarks.MAX_MARKS - 3; i++) last = marks.AddSkidMark(new Vector3(0f, 0f, 2f + i), Vector3.UnitY, 0.5f, last);
        Assert.Equal(Skidmarks.MAX_MARKS - 1, last);
        Assert.Equal(0, marks.AddSkidMark(new Vector3(0f, 0f, 5000f), Vector3.UnitY, 0.5f, last));
    }

    [Fact]
    public void A_restart_wipes_the_marks_of_the_attempt_before()
    {
        var marks = Create("Skidmarks").AddComponent<Skidmarks>();
        var controller = Create("GameController").AddComponent<GameController>();
        int last = -1;
        for (int i = 0; i < 40; i++) last = marks.AddSkidMark(new Vector3(0f, 0f, i), Vector3.UnitY, 1f, last);
        Host.RunFrames(1);
        // Makes sure there is something to wipe, or the zero check after the restart would prove
        // nothing.
        Assert.Contains(marks.Mesh.Vertices, v => v != Vector3.Zero);

        controller.RestartCallback();
        Host.RunFrames(1);
        Assert.Equal(0, marks.MarkIndex);
        Assert.All(marks.Mesh.Vertices, v => Assert.Equal(Vector3.Zero, v));
        // A wheel that kept sliding through the restart starts afresh: no quad reaches back to where it was.
        int first = marks.AddSkidMark(new Vector3(50f, 0f, 0f), Vector3.UnitY, 1f, last);
        // The index passed in belongs to the wiped attempt, so the new section is stored as the
        // start of a strip.
        Assert.Equal(-1, marks.Section(first).LastIndex);
        // A second section draws a real quad, so the check below covers more than an empty mesh.
        marks.AddSkidMark(new Vector3(50f, 0f, 1f), Vector3.UnitY, 1f, first);
        Host.RunFrames(1);
        Assert.All(marks.Mesh.Vertices, v => Assert.True(v == Vector3.Zero || v.X > 49f, $"a quad reaches back to {v}"));
    }
}
