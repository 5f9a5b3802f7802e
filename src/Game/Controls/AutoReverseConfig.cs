using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Controls;

/// <summary>The on/off button of automatic reverse; the new setting takes effect on the next car (the gear lever reads it at spawn).</summary>
public sealed class AutoReverseConfig : Component
{
    private Button? m_button;

    /// <summary>The button's colour while automatic reverse is on.</summary>
    public Color SelectedColor { get; set; } = Color.White;

    protected override void OnCreate()
    {
        m_button = GetComponent<Button>();
        Recolor();
        m_button?.OnClick.AddListener(OnClick);
    }

    public void OnClick()
    {
        GameConfig.AutoReverse = !GameConfig.AutoReverse;
        Recolor();
    }

    private void Recolor()
    {
        if (m_button?.TargetGraphic is { } graphic) graphic.Color = GameConfig.AutoReverse ? SelectedColor : Color.White;
    }
}
