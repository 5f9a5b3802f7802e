using System.Globalization;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Settings;

/// <summary>
/// The render scale in whole percent, applied at once in a drive. Beside the slider it shows the share of the
/// window the 3D view is really drawn at, since the resolution level scales it too (100 % at the 75 % level is 75 %).
/// </summary>
public sealed class UIConfigRenderScaleSlider : Component
{
    private Label? m_valueLabel;

    public Label? ValueLabel
    {
        get => m_valueLabel;
        set
        {
            m_valueLabel = value;
            Refresh();
        }
    }

    protected override void OnCreate()
    {
        if (GetComponent<Slider>() is not { } slider) return;
        slider.MinValue = GameConfig.MinRenderScale;
        slider.MaxValue = 100f;
        slider.WholeNumbers = true;
        slider.SetValueWithoutNotify(GameConfig.RenderScale);
        Refresh();
        slider.OnValueChanged.AddListener(v =>
        {
            int percent = (int)MathF.Round(v);
            if (percent == GameConfig.RenderScale) return;
            GameConfig.RenderScale = percent;
            Refresh();
            GameController.Instance?.ApplyQualitySettings();
        });
    }

    /// <summary>Shows the stored scale and the 3D view's share of the window; the resolution level calls it when it changes.</summary>
    public void Refresh()
    {
        if (m_valueLabel is not null) m_valueLabel.Text = Caption(GameConfig.RenderScale, GameConfig.Resolution);
    }

    /// <summary>"100 % · 3D at 75 %"; the plain percentage when the resolution level leaves the size alone.</summary>
    public static string Caption(int percent, int resolution)
    {
        string text = percent.ToString(CultureInfo.InvariantCulture) + " %";
        float share = GameController.ViewShare(resolution, percent);
        return share > 0f
            ? text + " · 3D at " + MathF.Round(share * 100f).ToString(CultureInfo.InvariantCulture) + " %"
            : text;
    }
}
