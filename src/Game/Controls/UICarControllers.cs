using Lanecraft.Engine;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Controls;

/// <summary>
/// One on-screen control scheme: its gas and brake pedals, and for steering the left/right arrows, a steering
/// wheel and/or the tilt of the device. The three add up without clamping.
/// </summary>
public sealed class UICarControllers : Component
{
    private bool m_touched;

    /// <summary>Compared with the stored scheme without regard to letter case ("Type_1" is the default).</summary>
    public string ID { get; set; } = "";

    /// <summary>The scheme steers by tilting the device.</summary>
    public bool UseAccel { get; set; }

    public UIController BrakeController { get; set; } = null!;

    public UIController GasController { get; set; } = null!;

    public UIController? LeftController { get; set; }

    public UIController? RightController { get; set; }

    public UIController? SteerController { get; set; }

    public float Gas => GasController.Input;

    public float Brake => BrakeController.Input;

    public float Steer
    {
        get
        {
            float tilt = UseAccel ? Engine.Input.Acceleration.X * (GameConfig.Instance?.GyroSensitivity ?? 1f) : 0f;
            float arrows = LeftController is not null && RightController is not null ? RightController.Input - LeftController.Input : 0f;
            float wheel = SteerController?.Input ?? 0f;
            return tilt + arrows + wheel;
        }
    }

    protected override void OnEnable() => m_touched = false;

    protected override void OnUpdate()
    {
        if (m_touched) return;
        if (!(Touched(BrakeController) || Touched(GasController) || Touched(LeftController) || Touched(RightController) || Touched(SteerController))) return;
        m_touched = true;
        BrakeController?.Fade();
        GasController?.Fade();
        LeftController?.Fade();
        RightController?.Fade();
        SteerController?.Fade();
    }

    private static bool Touched(UIController? c) => c is not null && c.Touched;
}
