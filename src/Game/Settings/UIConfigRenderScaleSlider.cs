using System.Globalization;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Settings;

/// <summary>The render scale in whole percent, shown beside the slider and applied at once in a drive.</summary>
public sealed class UIConfigRenderScaleSlider : Component
{
    public Label? ValueLabel { get; set; }

    protected override void OnCreate()
    {
        if (GetComponent<Slider>() is not { } slider) return;
        slider.MinValue = GameConfig.MinRenderScale;
        slider.MaxValue = 100f;
        slider.WholeNumbers = true;
        slider.SetValueWithoutNotify(GameConfig.RenderScale);
        Show(GameConfig.RenderScale);
        slider.OnValueChanged.AddListener(v =>
        {
            int percent = (int)MathF.Round(v);
            if (percent == GameConfig.RenderScale) return;
            GameConfig.RenderScale = percent;
            Show(percent);
            GameController.Instance?.ApplyQualitySettings();
        });
    }

    private void Show(int percent)
    {
        if (ValueLabel is not null) ValueLabel.Text = percent.ToString(CultureInfo.InvariantCulture) + " %";
    }
}
