using System.Globalization;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Game.Rules;

/// <summary>
/// A label that always shows a stored currency, whole with thousands separators in any language (1,234,567),
/// redrawn on every change notice while it is active and whenever it becomes active.
/// </summary>
public abstract class CurrencyCounter : Component
{
    private Label? m_text;

    public static string Format(int value) => value.ToString("N0", CultureInfo.InvariantCulture);

    protected abstract int Stored { get; }

    protected abstract void Listen(Action<int> onChange, bool on);

    protected override void OnCreate() => m_text = GetComponent<Label>();

    protected override void OnEnable()
    {
        Listen(Show, on: true);
        Show(0);
    }

    protected override void OnDisable() => Listen(Show, on: false);

    private void Show(int change)
    {
        if (m_text is not null) m_text.Text = Format(Stored);
    }
}
