/*
 * Tests the pause menu through key presses, pad buttons and window focus, checking what happens to
 * time, the city camera, the panel's fade and the menu's pages. The constructor makes the game
 * controller and the main camera, and Build adds a hidden menu with a pause control that opens it.
 * Frames last 0.01 s, so a tap takes 0.02 s and the 20 frames used after it are long enough for a
 * fade to end. Offline the game stops behind the menu; with multiplayer on it must keep running.
 */
using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Tests;

public sealed class InGameMenuTests : GameTest
{
    private readonly GameController m_controller;
    private readonly Camera m_camera;

    public InGameMenuTests()
    {
        m_controller = Create("GameController").AddComponent<GameController>();
        var camera = Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        m_camera = camera.AddComponent<Camera>();
        Host.FrameTime = 0.01f;
    }

    private (UIInGameMenu Menu, PauseControl Pause, CanvasGroup Group) Build()
    {
        var root = Create("Menu");
        // Switched off before components are added, so the menu does not come to life until it is
        // opened, when its references are already set.
        root.SetActive(false);
        var group = root.AddComponent<CanvasGroup>();
        var menu = root.AddComponent<UIInGameMenu>();
        menu.MainCamera = m_camera;
        menu.RestartButton = Create("Restart").AddComponent<Button>();
        menu.BackButton = Create("Back").AddComponent<Button>();
        menu.Title = Create("Title").AddComponent<Label>();
        menu.MainContainer = Create("Main");
        menu.ControlChangeContainer = Create("Controls");
        menu.ConfigMenuContainer = Create("Config");
        menu.UICamera = Create("UICamera");
        var pause = Create("Pause").AddComponent<PauseControl>();
        pause.Menu = menu;
        // One frame lets the pause control start before a test sends it input.
        Host.RunFrames(1);
        return (menu, pause, group);
    }

    [Fact]
    public void Offline_the_city_stops_after_the_fade_in_and_comes_back_before_the_fade_out_and_reopening_replays_the_show()
    {
        var (menu, pause, group) = Build();
        Tap(Key.Escape);
        Assert.True(m_controller.Paused);
        Assert.Equal(0f, Engine.Time.TimeScale);
        Assert.True(m_camera.GameObject.ActiveSelf, "the city still draws while the panel fades in");
        // Time scale is 0 by now, so the fade can reach full alpha only if it runs on unscaled
        // time.
        Host.RunFrames(20);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.False(m_camera.GameObject.ActiveSelf);

        menu.OpenControls();
        Assert.True(menu.BackButton!.GameObject.ActiveSelf);
        Assert.Equal(UIInGameMenu.ControlsTitle, menu.Title!.Text);
        menu.OpenConfigMenu();
        Assert.Equal(UIInGameMenu.SettingsTitle, menu.Title.Text);
        Tap(Key.Escape); // first back to the main page
        Assert.True(menu.OnMainPage);
        Assert.Equal(UIInGameMenu.MainTitle, menu.Title.Text);
        Assert.False(menu.BackButton.GameObject.ActiveSelf);
        Tap(Key.Escape);
        Assert.False(m_controller.Paused);
        Assert.True(m_camera.GameObject.ActiveSelf, "the city is back before the panel has faded");
        // The two frames of the tap have passed, and the panel must still be partly visible while
        // the city already draws behind it.
        Assert.True(group.Alpha > 0.3f);
        Host.RunFrames(20);
        Assert.False(menu.GameObject.ActiveSelf);

        // Opens through the pause control without a key, so the single frame that follows is the
        // first of the new fade.
        pause.Toggle();
        Host.RunFrames(1);
        Assert.InRange(group.Alpha, 0f, 0.5f); // from the start again, not from where it ended
        Assert.True(menu.MainContainer!.ActiveSelf);
    }

    [Fact]
    public void Offline_the_menu_opens_over_a_blurred_still_of_the_city_taken_before_the_city_stops()
    {
        var (menu, _, _) = Build();
        var backdrop = Lanecraft.Content.Scenes.MenuBackdrop.Build(Engine, m_camera);
        menu.Backdrop = backdrop;
        Tap(Key.Escape);
        var still = backdrop.GetComponentInChildren<RawImage>()!;
        Assert.True(backdrop.ActiveSelf);
        // The camera must hold a request to draw into the very texture the backdrop shows. Without
        // it the still would have no picture once the camera is switched off.
        Assert.True(m_camera.HasPendingRender);
        Assert.Same(still.Target, m_camera.PendingRenderTarget);
        Host.RunFrames(20);
        Assert.False(m_camera.GameObject.ActiveSelf);
        Assert.False(m_camera.GetComponent<BlurEffect>()!.Enabled, "the blur is on only for the still");

        Tap(Key.Escape);
        Host.RunFrames(20);
        Assert.False(backdrop.ActiveSelf);
        // Closing has to free the render texture too, otherwise each pause would leave one behind.
        Assert.True(still.Target!.Released);
    }

    [Fact]
    public void Online_the_city_keeps_drawing_restart_is_disabled_and_time_runs_on()
    {
        // Set before Build, so the menu and the pause control see multiplayer from their first
        // frame.
        GameConfig.Multiplayer = true;
        var (menu, pause, _) = Build();
        pause.Toggle();
        Host.RunFrames(30);
        // 30 frames are longer than the fade after which the offline game switches this camera
        // off.
        Assert.True(m_camera.GameObject.ActiveSelf);
        Assert.False(menu.RestartButton!.Interactable);
        Assert.Equal(1f, Engine.Time.TimeScale);
        Assert.False(menu.UICamera.IsAlive());
    }

    [Fact]
    public void The_pads_Start_pauses_and_resumes_losing_focus_pauses_and_quitting_while_paused_sets_time_going_again()
    {
        // An empty scene under the main menu's name, so that quitting at the end has somewhere to
        // go.
        Engine.Scenes.Register(LevelLoader.MainMenuScene, _ => { });
        var (menu, _, _) = Build();
        var pad = Engine.Input.Gamepad;
        pad.SetConnected(true, "pad");
        // The first press pauses and the second resumes. Each press is held for one frame and
        // released for one, so the next is seen as new.
        for (int press = 1; press <= 2; press++)
        {
            pad.SetButton(GamepadButton.Start, true);
            Host.RunFrames(1);
            pad.SetButton(GamepadButton.Start, false);
            Host.RunFrames(1);
            Assert.Equal(press == 1, m_controller.Paused);
        }
        // Lets the closing fade finish, so the loss of focus acts on a fully closed menu.
        Host.RunFrames(20);
        Engine.Input.SetFocused(false);
        Host.RunFrames(2);
        Assert.True(m_controller.Paused);
        Assert.True(menu.GameObject.ActiveSelf);
        Engine.Input.SetFocused(true);
        // Quit comes while the opening fade is only two frames old. No frame runs before the
        // checks, so it must itself restore the time scale and end the running tweens.
        menu.Quit();
        Assert.Equal(1f, Engine.Time.TimeScale);
        Assert.Equal(0, Engine.Tweens.Count);
    }

    /// <summary>Counts presses of the pad's B that reached the car's keys (its handbrake), running after the pause control.</summary>
    private sealed class HandbrakeProbe : Component
    {
        public int Reached { get; private set; }

        protected override void OnUpdate()
        {
            // Asking for the button and for live driving keys in the same frame is what tells a
            // press meant for the car from one the menu used.
            if (Engine.Input.Gamepad.GetButtonDown(GamepadButton.B) && Game.Controls.DrivingKeys.Live(Engine)) Reached++;
        }
    }

    [Fact]
    public void The_pads_B_goes_back_a_page_then_resumes_and_the_B_that_resumed_is_not_the_handbrake()
    {
        var (menu, _, _) = Build();
        // Made after the pause control, whose update is meant to come first. On the frame in which
        // B resumes, the probe then already finds the game unpaused, the case where the press
        // could leak through.
        var probe = Create("Probe").AddComponent<HandbrakeProbe>();
        var pad = Engine.Input.Gamepad;
        pad.SetConnected(true, "pad");
        void PressB()
        {
            pad.SetButton(GamepadButton.B, true);
            Host.RunFrames(1);
            pad.SetButton(GamepadButton.B, false);
            Host.RunFrames(1);
        }
        PressB();
        Assert.False(m_controller.Paused); // B alone does not pause a drive
        Assert.Equal(1, probe.Reached);

        pad.SetButton(GamepadButton.Start, true);
        Host.RunFrames(1);
        pad.SetButton(GamepadButton.Start, false);
        Host.RunFrames(20);
        menu.OpenControls();
        PressB();
        Assert.True(menu.OnMainPage);
        Assert.True(m_controller.Paused);
        PressB();
        Assert.False(m_controller.Paused);
        // Still the one press from before the pause: neither the B that went back a page nor the B
        // that resumed reached the car.
        Assert.Equal(1, probe.Reached);
    }

    /// <summary>
    /// Down for one frame and up for the next, so two taps in a row give two separate presses.
    /// </summary>
    private void Tap(Key key)
    {
        Engine.Input.SetKey(key, true);
        Host.RunFrames(1);
        Engine.Input.SetKey(key, false);
        Host.RunFrames(1);
    }
}
