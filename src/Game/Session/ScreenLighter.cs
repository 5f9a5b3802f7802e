using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Ui;

namespace Lanecraft.Game.Session;

/// <summary>
/// The full-screen overlay that hides every switch of screen. The caller's callback runs at the moment the
/// screen is covered. A transition runs to its end once started; only killing all tweens stops it.
/// </summary>
public sealed class ScreenLighter : Component
{
    public const float CoverSeconds = 0.3f;
    public const float ShowOutSeconds = 0.1f;
    public const float DarkOutSeconds = 0.5f;

    private static ScreenLighter? s_instance;

    /// <summary>Interface sound played when a transition starts with sound.</summary>
    public AudioClip? Sound { get; set; }

    /// <summary>Overlay of <see cref="Show"/>.</summary>
    public Image? MultiplyImage { get; set; }

    public Color MultiplyColor { get; set; } = new(0.1f, 0.1f, 0.12f, 1f);

    /// <summary>Overlay of <see cref="ShowDark"/>.</summary>
    public Image? DeffaultImage { get; set; }

    public Color Color { get; set; } = Color.Black;

    /// <summary>The most recently created overlay; cleared when it is destroyed.</summary>
    public static ScreenLighter? Instance => s_instance;

    protected override void OnCreate()
    {
        s_instance = this;
        if (MultiplyImage is not null) MultiplyImage.Enabled = false;
        if (DeffaultImage is not null) DeffaultImage.Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    /// <summary>Covers the screen with <see cref="MultiplyColor"/>; runs <paramref name="c"/> when covered, then goes black and hides.</summary>
    public void Show(Action? c, bool sound) => Run(MultiplyImage, MultiplyColor, c, Color.Black, ShowOutSeconds, sound);

    /// <summary>Fades to <see cref="Color"/>; runs <paramref name="c"/> at the dark point, then fades back to clear and hides.</summary>
    public void ShowDark(Action? c, bool sound) => Run(DeffaultImage, Color, c, Color.Clear, DarkOutSeconds, sound);

    private void Run(Image? image, Color cover, Action? c, Color after, float afterSeconds, bool sound)
    {
        if (sound && Sound is not null) GlobalSoundManager.PlayUISound(Sound, 1f);
        if (image is null)
        {
            // A scene without this overlay still changes screen: the callback runs uncovered.
            c?.Invoke();
            return;
        }
        image.Enabled = true;
        var tweens = Engine.Tweens;
        var sequence = tweens.Sequence().SetTarget(image);
        sequence.Append(tweens.To(() => image.Color, v => image.Color = v, cover, CoverSeconds));
        if (c is not null)
        {
            sequence.AppendCallback(c);
            sequence.Append(tweens.To(() => image.Color, v => image.Color = v, after, afterSeconds));
        }
        sequence.AppendCallback(() => image.Enabled = false);
    }
}
