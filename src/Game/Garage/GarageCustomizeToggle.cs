using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Game.Garage;

/// <summary>
/// Colours a customisation toggle by its state. When its widgets go away it switches the toggle off, which closes
/// the editor the toggle opened, so no editor is open when the menu opens again.
/// </summary>
public sealed class GarageCustomizeToggle : Component
{
    private Toggle? m_toggle;

    public Color ImageEnabled { get; set; } = Color.White;
    public Color TextEnabled { get; set; } = Color.Black;
    public Color ImageDisabled { get; set; } = new(0.5f, 0.5f, 0.5f);
    public Color TextDisabled { get; set; } = Color.White;

    public Image? Image { get; set; }
    public Label? Label { get; set; }

    protected override void OnEnable()
    {
        m_toggle = GetComponent<Toggle>();
        m_toggle?.OnValueChanged.AddListener(OnToggleChanged);
        Paint();
    }

    protected override void OnDisable()
    {
        if (m_toggle is null) return;
        m_toggle.OnValueChanged.RemoveListener(OnToggleChanged);
        m_toggle.IsOn = false;
        Paint();
    }

    private void OnToggleChanged(bool on) => Paint();

    private void Paint()
    {
        bool on = m_toggle?.IsOn == true;
        if (Image is not null) Image.Color = on ? ImageEnabled : ImageDisabled;
        if (Label is not null) Label.Color = on ? TextEnabled : TextDisabled;
    }
}
