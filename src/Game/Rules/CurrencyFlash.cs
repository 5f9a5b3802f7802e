using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Rules;

/// <summary>
/// A free-ride flash of a currency: invisible until the value changes, then it shows the stored value for a
/// moment (in over 0.15 s, held 1 s, out over 0.25 s); a change during a flash starts it again. Career lessons
/// have none: the flash removes its object there.
/// </summary>
public abstract class CurrencyFlash : Component
{
    private readonly Action<int> m_onChanged;
    private CanvasGroup? m_group;

    protected CurrencyFlash() => m_onChanged = _ => Flash();

    /// <summary>The label the stored value is written to.</summary>
    public Label? Text { get; set; }

    public Sequence? changeSequence { get; private set; }

    /// <summary>The text for the value stored now.</summary>
    protected abstract string CurrentText();

    protected abstract void Subscribe(Action<int> onChanged);

    protected abstract void Unsubscribe(Action<int> onChanged);

    protected override void OnCreate()
    {
        if (!GameConfig.FreePlay)
        {
            Engine.Destroy(GameObject);
            return;
        }
        m_group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        var group = m_group;
        group.Alpha = 0f;
        changeSequence = Engine.Tweens.Sequence().SetAutoKill(false).Paused();
        changeSequence.AppendCallback(SetText);
        changeSequence.Append(Engine.Tweens.To(() => group.Alpha, v => group.Alpha = v, 1f, 0.15f).From(0f));
        changeSequence.AppendInterval(1f);
        changeSequence.Append(Engine.Tweens.To(() => group.Alpha, v => group.Alpha = v, 0f, 0.25f).From(1f));
    }

    protected override void OnEnable() => Subscribe(m_onChanged);

    protected override void OnDisable() => Unsubscribe(m_onChanged);

    protected override void OnDestroy() => changeSequence?.Kill();

    /// <summary>Plays the flash from its start.</summary>
    public void Flash()
    {
        changeSequence?.Restart();
    }

    protected void SetText()
    {
        if (Text is not null) Text.Text = CurrentText();
    }
}
