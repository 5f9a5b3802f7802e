/*
 * Turns a tap or the gear key into a timed lever animation that ends in a gear change on the
 * player's car. OnStart builds two paused sequences, one per direction, and OnGearboxClick
 * restarts the one that leads away from the car's current direction. The car arrives through the
 * static spawn event, which also decides whether the lever stays: with automatic reverse
 * configured, the object destroys itself. Until a car is accepted, taps do nothing.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Controls;

/// <summary>
/// The drive/reverse lever, for players who turned automatic reverse off: a tap (or its key) slides the lever to R or D and
/// the car changes gear when it gets there. With automatic reverse on it hands reversing to the car and goes.
/// </summary>
public sealed class UIGearbox : Component
{
    private readonly Action<VehicleController> m_onSpawned;
    private readonly Action m_onClick;
    private readonly Action m_readKey;
    private VehicleController? m_car;
    private Button? m_button;
    private Sequence? m_DSequence;
    private Sequence? m_RSequence;
    private Binding m_key;

    public UIGearbox()
    {
        // Kept in fields so that OnDisable removes the same delegate instances that OnEnable
        // added.
        m_onSpawned = OnPlayerSpawned;
        m_onClick = OnGearboxClick;
        m_readKey = () => m_key = KeyBindings.Get(KeyBindings.Gear);
    }

    public RectTransform Lever { get; set; } = null!;

    public RectTransform LeverButton { get; set; } = null!;

    public float ChangeGearDuration { get; set; } = 1f;

    public float DPos { get; set; } = 30f;

    public float RPos { get; set; } = -30f;

    /// <summary>
    /// Turns a destroyed car into null, so callers need only a null check.
    /// </summary>
    public VehicleController? Car => m_car.IsAlive() ? m_car : null;

    protected override void OnStart()
    {
        m_button = GetComponent<Button>();
        m_RSequence = BuildSequence(RPos, -1);
        m_DSequence = BuildSequence(DPos, 0);
    }

    protected override void OnUpdate()
    {
        if (m_key.Down(Engine.Input) && DrivingKeys.Live(Engine)) OnGearboxClick();
    }

    protected override void OnEnable()
    {
        VehicleController.OnPlayerSpawned += m_onSpawned;
        KeyBindings.OnBindingsChanged += m_readKey;
        m_readKey();
        (m_button ?? GetComponent<Button>())?.OnClick.AddListener(m_onClick);
    }

    protected override void OnDisable()
    {
        VehicleController.OnPlayerSpawned -= m_onSpawned;
        KeyBindings.OnBindingsChanged -= m_readKey;
        GetComponent<Button>()?.OnClick.RemoveListener(m_onClick);
    }

    protected override void OnDestroy()
    {
        m_RSequence?.Kill();
        m_DSequence?.Kill();
    }

    /// <summary>
    /// Positions and durations are read once here, so changing the properties after OnStart does
    /// not alter the sequences.
    /// </summary>
    private Sequence BuildSequence(float leverY, int gear)
    {
        var rest = LeverButton.AnchoredPosition;
        var lever = Lever;
        float from = leverY == RPos ? DPos : RPos;
        // The button's 0.2 s nudge comes before the slide, so with the default duration the gear
        // changes at 0.2 + 1 = 1.2 s. The button's 0.3 s return starts at that same moment.
        float travel = 0.2f + ChangeGearDuration;
        var tweens = Engine.Tweens;
        return tweens.Sequence()
            .AppendCallback(() => SetInteractable(false))
            .Append(LeverButton.TweenAnchoredPosition(rest + new Vector2(-10f, 0f), 0.2f).From(rest))
            .Append(lever.TweenAnchoredPosition(new Vector2(lever.AnchoredPosition.X, leverY), ChangeGearDuration)
                .From(new Vector2(lever.AnchoredPosition.X, from)).SetEase(Ease.InOutCubic))
            .InsertCallback(travel, () =>
            {
                // The car is looked up when the lever arrives, so one destroyed during the slide
                // is skipped and the button is still enabled again.
                Car?.ChangeGear(gear);
                SetInteractable(true);
            })
            .Insert(travel, LeverButton.TweenAnchoredPosition(rest, 0.3f).From(rest + new Vector2(-10f, 0f)))
            .SetAutoKill(false)
            .Paused();
    }

    private void SetInteractable(bool on)
    {
        if (m_button is not null) m_button.Interactable = on;
    }

    public void OnGearboxClick()
    {
        if (Car is not { } car || car.ChangingGear) return;
        // Direction 1 slides to R and -1 slides to D; any other value leaves the lever alone.
        var sequence = car.Direction switch
        {
            1 => m_RSequence,
            -1 => m_DSequence,
            _ => null,
        };
        sequence?.Restart();
    }

    private void OnPlayerSpawned(VehicleController car)
    {
        if (!OwnCar.Accepts(car)) return;
        m_car = car;
        if (GameConfig.AutoReverse)
        {
            VehicleSettings.AutoReverse = true;
            car.SemiAutomaticGear = false;
            Engine.Destroy(GameObject);
            return;
        }
        // The car starts in gear 0, so the lever is put straight at D to match, without an
        // animation.
        VehicleSettings.AutoReverse = false;
        car.SemiAutomaticGear = true;
        car.NGear = false;
        car.ChangeGear(0);
        Lever.AnchoredPosition = new Vector2(0f, DPos);
    }
}
