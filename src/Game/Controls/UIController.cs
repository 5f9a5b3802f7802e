using Lanecraft.Engine;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Controls;

/// <summary>
/// An analogue on-screen control: a pedal, an arrow button or the steering wheel. Its <see cref="Input"/> is read
/// by the control scheme that holds it; the image of the control fades down to <see cref="MinOpacity"/> at rest
/// and comes back to <see cref="MaxOpacity"/> while held.
/// </summary>
public abstract class UIController : Component
{
    /// <summary>The alpha of a control while it is in use.</summary>
    public static float MaxOpacity { get; set; } = 0.5f;

    /// <summary>The alpha a control fades to at rest: visible as a hint until the tutorial is done, then gone.</summary>
    public static float MinOpacity { get; set; } = 0.01f;

    /// <summary>0..1 for pedals and arrows, −1..1 for a steering wheel.</summary>
    public float Input { get; set; }

    /// <summary>Pressed at least once since the control was shown (the wheel never sets it).</summary>
    public bool Touched { get; protected set; }

    public virtual void Init() => MinOpacity = GameConfig.TutorialComplete ? 0f : 0.25f;

    public virtual void Fade() { }

    protected override void OnEnable()
    {
        Touched = false;
        Input = 0f;
        Init();
    }
}
