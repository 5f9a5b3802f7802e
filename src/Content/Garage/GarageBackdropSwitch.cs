using Lanecraft.Engine;
using Lanecraft.Game.Garage;
using Lanecraft.Game.Ui;

namespace Lanecraft.Content.Garage;

/// <summary>
/// While a garage menu is on top the showroom stands and is seen, and the main menu's backdrop and hints step aside;
/// under any other menu the showroom is put away (its car, light and camera cost nothing there).
/// </summary>
public sealed class GarageBackdropSwitch : Component
{
    private MenuBehaviour? m_top;
    private bool m_started;

    public GameObject? Showroom { get; set; }

    /// <summary>What covers the showroom in the other menus.</summary>
    public List<GameObject> Backdrop { get; } = new();

    // The stack changes top in several ways (open, close, close all); the top after each frame is what counts.
    protected override void OnLateUpdate()
    {
        var top = MenuController.Instance?.Top;
        if (m_started && top == m_top) return;
        m_started = true;
        m_top = top;
        bool covered = top is not (GarageMenuBehaviour or GarageCustomizeMenuBehaviour);
        foreach (var go in Backdrop) go.SetActive(covered);
        Showroom?.SetActive(!covered);
    }

    protected override void OnDisable()
    {
        m_top = null;
        m_started = false;
    }
}
