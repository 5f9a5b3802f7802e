/*
 * Tests the touch pedals and how a scheme combines its controls into one steering value. A pedal
 * ramps while held, drops faster after release and fades with its image; a scheme adds tilt,
 * arrows and wheel. Pointer tests press the canvas centre, so the pedal meant to be hit has to lie
 * there.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Controls;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Tests.Controls;

public sealed class PedalAndSchemeTests : ControlsTest
{
    private UIControllerButton Pedal(Transform? parent = null) =>
        Build<UIControllerButton>("Pedal", p => p.Image = Widget("PedalPad", p.Transform), parent ?? Canvas.Transform);

    [Fact]
    public void A_pedal_held_half_a_second_reaches_0_4_and_falls_back_to_0_about_0_13_s_after_release()
    {
        var pedal = Pedal();
        Press();
        // Press already ran one frame, so this makes 25 frames, or 0.5 s: a rise of 0.8 per
        // second.
        Host.RunFrames(24);
        Assert.Equal(0.4f, pedal.Input, 4);
        Release();
        // With the frame inside Release this is 0.12 s; the next frame, at 0.14 s, must reach 0.
        Host.RunFrames(5);
        Assert.True(pedal.Input > 0f, "0.12 s after release the pedal is still down a little");
        Host.RunFrames(1);
        Assert.Equal(0f, pedal.Input);
    }

    [Fact]
    public void A_pedal_shown_again_starts_at_rest_and_a_press_brings_its_image_back_to_full_opacity()
    {
        var pedal = Pedal();
        Press();
        Host.RunFrames(10);
        // Hidden while still pressed: the input and the touch are dropped at once, although the
        // mouse button stays down.
        pedal.GameObject.SetActive(false);
        Assert.Equal(0f, pedal.Input);
        pedal.GameObject.SetActive(true);
        Assert.False(pedal.Touched);
        Assert.Equal(UIController.MaxOpacity, pedal.Image!.Color.A);
        Release();
        pedal.Fade();
        Host.RunFrames(30);
        Assert.Equal(0.25f, pedal.Image.Color.A, 3);
        Press();
        Host.RunFrames(30);
        Assert.Equal(UIController.MaxOpacity, pedal.Image.Color.A, 3);
    }

    /// <summary>
    /// Steer is tilt × sensitivity + right - left + wheel. The second case gives 0.5 × 2 + 1 = 2,
    /// the last -0.4 - 1 - 1 = -2.4. With UseAccel off the tilt is left out: 0.7 - 0.2 + 0.1 = 0.6.
    /// </summary>
    [Theory]
    [InlineData(true, 0.3f, 1f, 0f, 0f, 0.9f, 1.2f)]
    [InlineData(true, 0.5f, 2f, 0f, 1f, 0f, 2.0f)]
    [InlineData(false, 0.5f, 1f, 0.2f, 0.7f, 0.1f, 0.6f)]
    [InlineData(true, -0.4f, 1f, 1f, 0f, -1f, -2.4f)]
    public void Tilt_arrows_and_wheel_add_up_without_clamping(bool useAccel, float tiltG, float gyro, float left, float right, float wheel, float steer)
    {
        Config.GyroSensitivity = gyro;
        Engine.Input.SetAcceleration(new Vector3(tiltG, 0f, -0.9f));
        Host.RunFrames(1);
        var scheme = Build<UICarControllers>("Scheme", s =>
        {
            s.UseAccel = useAccel;
            s.GasController = Build<UIControllerButton>("Gas", parent: s.Transform);
            s.BrakeController = Build<UIControllerButton>("Brake", parent: s.Transform);
            s.LeftController = Build<UIControllerButton>("Left", parent: s.Transform);
            s.RightController = Build<UIControllerButton>("Right", parent: s.Transform);
            s.SteerController = Build<UISteeringWheel>("Wheel", parent: s.Transform);
        });
        scheme.LeftController!.Input = left;
        scheme.RightController!.Input = right;
        scheme.SteerController!.Input = wheel;
        Assert.Equal(steer, scheme.Steer, 4);
    }

    [Fact]
    public void A_scheme_without_arrows_ignores_a_single_arrow()
    {
        var scheme = Build<UICarControllers>("Scheme", s =>
        {
            s.GasController = Build<UIControllerButton>("Gas", parent: s.Transform);
            s.BrakeController = Build<UIControllerButton>("Brake", parent: s.Transform);
            s.RightController = Build<UIControllerButton>("Right", parent: s.Transform);
        });
        // Arrows count only as a pair: with no left one, even a full right press steers nothing.
        scheme.RightController!.Input = 1f;
        Assert.Equal(0f, scheme.Steer);
    }

    [Theory]
    [InlineData(false, 0.25f)]
    [InlineData(true, 0f)]
    public void After_the_first_touch_every_control_of_the_scheme_rests_at_the_tutorial_opacity(bool tutorialDone, float rest)
    {
        GameConfig.TutorialComplete = tutorialDone;
        UIControllerButton gas = null!, brake = null!;
        Build<UICarControllers>("Scheme", s =>
        {
            s.GasController = gas = Build<UIControllerButton>("Gas", g => g.Image = Widget("GasPad", g.Transform), s.Transform);
            s.BrakeController = brake = Build<UIControllerButton>("Brake", b =>
            {
                b.Image = Widget("BrakePad", b.Transform);
                // 400 units right of centre, so the press below lands on the gas alone.
                b.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(400f, 0f);
            }, s.Transform);
        }, Canvas.Transform);
        // Without a touch nothing fades, however long the controls are shown.
        Host.RunFrames(20);
        Assert.Equal(UIController.MaxOpacity, brake.Image!.Color.A);
        Press();
        Host.RunFrames(30);
        // The brake was never touched, yet it fades with the scheme: to 0.25 while the tutorial is
        // open, to 0 once it is done.
        Assert.Equal(rest, brake.Image.Color.A, 3);
        Assert.True(gas.Touched);
    }
}
