using Lanecraft.Engine;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Controls;

/// <summary>
/// Hides the on-screen pedals, arrows, wheel and nitrous while the keyboard drives (they would do nothing) and
/// shows them when the player drives with the mouse; the function buttons stay either way.
/// </summary>
public sealed class TouchControlsVisibility : Component
{
    private readonly Action<bool> m_onKeyboard;

    public TouchControlsVisibility() => m_onKeyboard = Apply;

    /// <summary>What only the on-screen driving uses.</summary>
    public List<GameObject> Controls { get; } = new();

    protected override void OnEnable()
    {
        GameConfig.OnUseKeyboardChanged += m_onKeyboard;
        Apply(OwnCar.KeyboardDrives);
    }

    protected override void OnDisable() => GameConfig.OnUseKeyboardChanged -= m_onKeyboard;

    private void Apply(bool keyboard)
    {
        foreach (var go in Controls)
        {
            if (go.IsAlive()) go.SetActive(!keyboard);
        }
    }
}
