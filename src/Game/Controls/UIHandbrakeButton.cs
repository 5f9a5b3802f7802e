using System.Collections;
using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Ui;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Controls;

/// <summary>
/// The handbrake: a tap brakes while held, holding it 1.5 s (real time) locks it on with the lever sound, and
/// the next tap releases it. Every level starts with it locked. On the desktop its key works the same way.
/// The car is told in the physics step after the button's state changes and not again until it changes next,
/// so a scripted driver (a lesson's autopilot) that works the car's handbrake itself is never held by it, and
/// the button follows what that driver set.
/// </summary>
public sealed class UIHandbrakeButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float LockDelay = 1.5f;

    private readonly Action<VehicleController> m_onSpawned;
    private readonly Action m_onBindingsChanged;
    private VehicleController? m_car;
    private RoutineHandle m_lock;
    private float m_input;
    private float m_written = float.NaN;
    private bool m_fixed;
    private bool m_keyPressed;
    private Binding m_key;

    public UIHandbrakeButton()
    {
        m_onSpawned = OnPlayerSpawned;
        m_onBindingsChanged = () => m_key = KeyBindings.Get(KeyBindings.Handbrake);
    }

    public Color PressedColor { get; set; } = new(1f, 0f, 0f, 1f);

    public AudioClip? HandbrakeUp { get; set; }

    public AudioClip? HandbrakeDown { get; set; }

    public Image? Image { get; set; }

    public float InputValue => m_input;

    public bool Locked => m_fixed;

    protected override void OnCreate() => Image ??= GetComponent<Image>();

    protected override void OnEnable()
    {
        VehicleController.OnPlayerSpawned += m_onSpawned;
        m_key = KeyBindings.Get(KeyBindings.Handbrake);
        KeyBindings.OnBindingsChanged += m_onBindingsChanged;
    }

    protected override void OnDisable()
    {
        VehicleController.OnPlayerSpawned -= m_onSpawned;
        KeyBindings.OnBindingsChanged -= m_onBindingsChanged;
    }

    private void OnPlayerSpawned(VehicleController car)
    {
        if (!OwnCar.Accepts(car)) return;
        m_car = car;
        m_written = float.NaN;
        m_input = 1f;
        m_fixed = true;
        UpdateColor();
    }

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        if (m_key.Down(input) && DrivingKeys.Live(Engine))
        {
            m_keyPressed = true;
            Press();
        }
        // Only a press the car took is let go: a key pressed in the pause menu leaves the handbrake as it was.
        if (m_key.Up(input) && m_keyPressed)
        {
            m_keyPressed = false;
            Release();
        }
        FollowScriptedDriver();
    }

    // The instructor works the handbrake itself (off to drive away, on at a red light) and lets it go when the
    // player takes over: the button shows what the car has, and a tap then works from there.
    private void FollowScriptedDriver()
    {
        if (!m_car.IsAlive() || float.IsNaN(m_written) || m_keyPressed || m_lock.IsRunning) return;
        float actual = m_car!.HandbrakeInput;
        if (actual == m_written) return;
        m_input = m_written = actual;
        m_fixed = actual != 0f;
        UpdateColor();
    }

    protected override void OnFixedUpdate()
    {
        if (!m_car.IsAlive() || m_input == m_written) return;
        m_car!.HandbrakeInput = m_input;
        m_written = m_input;
    }

    public void OnPointerDown(PointerEventData e)
    {
        Press();
        e.Use();
    }

    public void OnPointerUp(PointerEventData e)
    {
        Release();
        e.Use();
    }

    private void Press()
    {
        GlobalSoundManager.PlayUISound(HandbrakeDown, 1f);
        if (m_fixed)
        {
            m_input = 0f;
            m_fixed = false;
        }
        else
        {
            m_input = 1f;
            if (m_lock.IsRunning) StopRoutine(m_lock);
            m_lock = StartRoutine(FixDelay());
        }
        UpdateColor();
    }

    private void Release()
    {
        GlobalSoundManager.PlayUISound(HandbrakeDown, 1f);
        m_input = m_fixed ? 1f : 0f;
        UpdateColor();
    }

    public IEnumerator FixDelay()
    {
        yield return Wait.RealSeconds(LockDelay);
        if (m_input <= 0.5f) yield break;
        GlobalSoundManager.PlayUISound(HandbrakeUp, 1f);
        m_input = 1f;
        m_fixed = true;
        UpdateColor();
    }

    public void UpdateColor()
    {
        if (Image is not null) Image.Color = m_input != 0f ? PressedColor : Color.White;
    }
}
