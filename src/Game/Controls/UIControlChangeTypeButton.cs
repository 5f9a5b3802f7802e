using System.Globalization;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Controls;

/// <summary>
/// A button that chooses an on-screen control scheme: its object name is the scheme's identifier ("Type_1").
/// The chosen scheme's button is highlighted, the others keep their own colour.
/// </summary>
public sealed class UIControlChangeTypeButton : Component
{
    private static readonly Color m_currentColor = Highlight(HexToColor("FFE38737"));

    private readonly Action<string> m_onTypeChanged;
    private readonly Action m_onClick;
    private Button? m_button;
    private Color m_startColor;

    public UIControlChangeTypeButton()
    {
        m_onTypeChanged = OnControllerTypeChanged;
        m_onClick = OnClick;
    }

    /// <summary>The colour of the chosen scheme's button.</summary>
    public static Color CurrentColor => m_currentColor;

    protected override void OnCreate()
    {
        m_button = GetComponent<Button>();
        m_startColor = m_button?.TargetGraphic?.Color ?? Color.White;
        m_button?.OnClick.AddListener(m_onClick);
        Recolor(GameConfig.CarControllerType);
    }

    protected override void OnEnable() => GameConfig.OnControllerTypeChanged += m_onTypeChanged;

    protected override void OnDisable() => GameConfig.OnControllerTypeChanged -= m_onTypeChanged;

    public void OnClick() => GameConfig.CarControllerType = GameObject.Name;

    public void OnControllerTypeChanged(string type) => Recolor(type);

    private void Recolor(string type)
    {
        if (m_button?.TargetGraphic is not { } graphic) return;
        bool selected = GameObject.Name.ToLowerInvariant() == type.ToLowerInvariant();
        graphic.Color = selected ? m_currentColor : m_startColor;
    }

    /// <summary>Four pairs of hexadecimal digits, red, green, blue and alpha, each over 255.</summary>
    public static Color HexToColor(string text)
    {
        float Channel(int i) => byte.Parse(text.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new Color(Channel(0), Channel(1), Channel(2), Channel(3));
    }

    // The highlight takes its blue as its alpha (255, 227, 135, 135): a warm, half-clear yellow.
    private static Color Highlight(Color c) => new(c.R, c.G, c.B, c.B);
}
