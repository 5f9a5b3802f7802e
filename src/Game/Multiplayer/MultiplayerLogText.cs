using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Game.Multiplayer;

/// <summary>
/// One line of an on-screen log: each time it is shown it fades in over a second, stays eight seconds, fades out
/// over a second and hides itself, which frees it for the next line. The fade is built once and replayed.
/// </summary>
public sealed class MultiplayerLogText : Component
{
    private Label? m_text;
    private Sequence? m_enableTweenSequence;

    public Label? Text => m_text;

    /// <summary>The fade, for tests and timing.</summary>
    public Sequence? FadeSequence => m_enableTweenSequence;

    protected override void OnCreate()
    {
        m_text = GetComponentInChildren<Label>(includeInactive: true);
        if (m_text is null) return;
        var label = m_text;
        float alpha = label.Color.A;
        m_enableTweenSequence = Engine.Tweens.Sequence().SetAutoKill(false).Paused();
        m_enableTweenSequence.Append(Engine.Tweens.To(() => label.Color.A, v => label.Alpha = v, alpha, 1f).From(0f));
        m_enableTweenSequence.AppendInterval(8f);
        m_enableTweenSequence.Append(Engine.Tweens.To(() => label.Color.A, v => label.Alpha = v, 0f, 1f).From(alpha));
        m_enableTweenSequence.AppendCallback(() => GameObject.SetActive(false));
    }

    protected override void OnEnable() => m_enableTweenSequence?.Restart();

    protected override void OnDestroy() => m_enableTweenSequence?.Kill();

    public void SetText(string text)
    {
        if (m_text is not null) m_text.Text = text;
    }

    /// <summary>Takes the colour's red, green and blue; the alpha stays the fade's.</summary>
    public void SetColor(Color color)
    {
        if (m_text is not null) m_text.Color = color.WithAlpha(m_text.Color.A);
    }
}
