/*
 * Feeds raw key, mouse, gamepad and text events into the input system and checks what each frame
 * reports. Events sent between frames take effect when the host runs the next one, so the tests
 * set input, run a frame, then read. StepAxis joins the last two steps for the smoothed axes,
 * which makes each call advance time.
 */
using System.Numerics;
using Lanecraft.Engine.Input;
using Lanecraft.TestKit;

namespace Lanecraft.Engine.Tests.Input;

public class InputSystemTests : EngineTest
{
    /// <summary>
    /// An eighth of a second makes steps such as 0.375 exact in binary, so most axis values can be
    /// compared without a tolerance.
    /// </summary>
    public InputSystemTests() => Host.FrameTime = 0.125f; // binary-exact steps

    private InputSystem In => Engine.Input;

    private float StepAxis(string axis)
    {
        Host.RunFrames(1);
        return In.GetAxis(axis);
    }

    [Fact]
    public void KeysHaveOneFramePressAndReleaseEdges()
    {
        var seen = new List<string>();
        void Look()
        {
            Host.RunFrames(1);
            seen.Add($"{In.GetKey(Key.Space)}/{In.GetKeyDown(Key.Space)}/{In.GetKeyUp(Key.Space)}");
        }
        In.SetKey(Key.Space, true);
        Look();
        Look();
        In.SetKey(Key.Space, false);
        Look();
        Look();
        // A tap that starts and ends between two frames still shows as a press and a release.
        In.SetKey(Key.Space, true);
        In.SetKey(Key.Space, false);
        Look();
        Look();
        Assert.Equal(new[] { "True/True/False", "True/False/False", "False/False/True", "False/False/False", "False/True/True", "False/False/False" }, seen);
    }

    [Fact]
    public void KeyAxesRiseWithSensitivityFallWithGravityAndSnapThroughZero()
    {
        const string v = InputSystem.VerticalAxis;
        In.SetKey(Key.W, true);
        // Sensitivity 3 per second in 1/8 s steps: 0.375, 0.75, then held at 1.
        Assert.Equal(new[] { 0.375f, 0.75f, 1f, 1f }, new[] { StepAxis(v), StepAxis(v), StepAxis(v), StepAxis(v) });
        Assert.Equal(1f, In.GetAxisRaw(v));

        In.SetKey(Key.W, false);
        // Falls by 3 per second, so 0.375 a frame: 1, 0.625, 0.25, and then stops at 0 instead of
        // going to -0.125.
        Assert.Equal(new[] { 0.625f, 0.25f, 0f }, new[] { StepAxis(v), StepAxis(v), StepAxis(v) });

        In.SetKey(Key.Up, true);
        // Two steps bring the axis to 0.75, so the reversal below starts well away from 0.
        StepAxis(v);
        StepAxis(v);
        In.SetKey(Key.Up, false);
        In.SetKey(Key.Down, true);
        Assert.Equal(-0.375f, StepAxis(v)); // snaps through 0 instead of sliding back first
        In.SetKey(Key.Up, true);
        // The axis stood at -0.375, so one step of 0.375 brings it back to 0.
        Assert.Equal(0f, StepAxis(v), 5); // both ways at once fall back towards 0
    }

    [Fact]
    public void TheStickWinsWhenItIsFurtherOutAndIgnoresItsDeadZone()
    {
        const string h = InputSystem.HorizontalAxis;
        In.Gamepad.SetConnected(true, "pad");
        In.Gamepad.SetAxis(GamepadAxis.LeftX, 0.1f);
        Assert.Equal(0f, StepAxis(h));
        In.Gamepad.SetAxis(GamepadAxis.LeftX, -0.6f);
        // The stick value arrives in one frame and unscaled, without the smoothing that keys get.
        Assert.Equal(-0.6f, StepAxis(h));
        In.SetKey(Key.D, true);
        Assert.Equal(-0.6f, StepAxis(h)); // keys at 0.375 are closer to 0 than the stick
        // The key went on rising behind the stick, and its 0.75 now beats the stick's 0.6 in size.
        Assert.Equal(0.75f, StepAxis(h));
        // Unplugging clears the stored stick value, so only the key is left, at its third step of
        // 1.
        In.Gamepad.SetConnected(false);
        Assert.Equal(1f, StepAxis(h));
        Assert.Equal(0f, In.Gamepad.GetAxis(GamepadAxis.LeftX));
    }

    [Fact]
    public void TiltFollowsTheHorizontalAxisUnlessADeviceReportsOne()
    {
        Host.RunFrames(1);
        Assert.Equal(new Vector3(0f, 0f, -1f), In.Acceleration);
        In.Gamepad.SetConnected(true);
        In.Gamepad.SetAxis(GamepadAxis.LeftX, 0.6f);
        Host.RunFrames(1);
        Assert.Equal(0.6f, In.Acceleration.X, 5);
        // The tilt keeps a length of 1, so with 0.6 along X the rest of the vector has length 0.8.
        Assert.Equal(1f, In.Acceleration.Length(), 5);
        // A reported value replaces the one derived from the stick, which is still at 0.6, and is
        // passed on unchanged.
        In.SetAcceleration(new Vector3(0.3f, 0f, -0.95f));
        Host.RunFrames(1);
        Assert.Equal(new Vector3(0.3f, 0f, -0.95f), In.Acceleration);
    }

    [Fact]
    public void TypedTextAndMouseMovementBelongToOneFrame()
    {
        In.SetMousePosition(new Vector2(10f, 10f));
        // Backspace is kept in typed text so that a text field can act on it, unlike the control
        // character below.
        In.AddTypedText("hi\b");
        In.AddTypedChar(0x07); // a control character is not text
        In.AddMouseWheel(new Vector2(0f, 1f));
        Host.RunFrames(1);
        Assert.Equal("hi\b", In.TypedText.ToString());
        Assert.Equal(new Vector2(0f, 1f), In.MouseWheel);
        In.SetMousePosition(new Vector2(25f, 4f));
        Host.RunFrames(1);
        Assert.Equal("", In.TypedText.ToString());
        Assert.Equal(Vector2.Zero, In.MouseWheel);
        // Movement is the difference between the positions at two frames: 25 - 10 and 4 - 10.
        Assert.Equal(new Vector2(15f, -6f), In.MouseDelta);
    }

    /// <summary>
    /// Line breaks and tabs inside the text become one space however many stand together, those at
    /// either end vanish, and other control characters are dropped.
    /// </summary>
    [Theory]
    [InlineData("192.168.1.20:5055\n", "192.168.1.20:5055")]
    [InlineData("see you\r\n\r\nat the lights\tnow", "see you at the lights now")]
    [InlineData("\n\tZoë\u0007", "Zoë")]
    public void PastedTextTypesNoEnterAndNoControlCharacters(string clipboard, string typed)
    {
        In.AddPastedText(clipboard);
        Host.RunFrames(1);
        Assert.Equal(typed, In.TypedText.ToString());
    }

    [Fact]
    public void APasteTypesNoMoreThanItsLimit()
    {
        In.AddPastedText(new string('x', InputSystem.PasteLimit + 50));
        Host.RunFrames(1);
        Assert.Equal(InputSystem.PasteLimit, In.TypedText.Length);
    }

    [Fact]
    public void LosingFocusLetsGoOfEverything()
    {
        In.SetKey(Key.A, true);
        In.SetMouseButton(MouseButton.Left, true);
        Host.RunFrames(1);
        // The release takes effect as a normal edge, so the next frame reports key up and button
        // up and code waiting for them is not left hanging.
        In.ReleaseAll();
        Host.RunFrames(1);
        Assert.False(In.GetKey(Key.A));
        Assert.True(In.GetKeyUp(Key.A));
        Assert.True(In.GetMouseButtonUp(MouseButton.Left));
    }
}
