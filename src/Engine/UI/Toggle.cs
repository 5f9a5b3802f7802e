namespace Lanecraft.Engine.UI;

/// <summary>
/// An on/off widget. Its <see cref="Graphic"/> (a check mark) shows while it is on. In a group only one is on;
/// a click cannot switch off the one that is on unless the group allows it (code can always set the state).
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool m_isOn;
    private ToggleGroup? m_group;

    /// <summary>Raised with the new state whenever it changes.</summary>
    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark, shown while the toggle is on.</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => m_group;
        set
        {
            if (m_group == value) return;
            m_group?.Unregister(this);
            m_group = value;
            if (value is null) return;
            value.Register(this);
            if (m_isOn) value.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => m_isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (m_isOn && m_group is { AllowSwitchOff: false }) return;
        IsOn = !m_isOn;
    }

    protected internal override void OnDestroy() => m_group?.Unregister(this);

    internal void Set(bool value, bool notify)
    {
        if (m_isOn == value)
        {
            ShowCheck();
            return;
        }
        m_isOn = value;
        ShowCheck();
        if (value) m_group?.NotifyOn(this);
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowCheck()
    {
        if (Graphic is not null) Graphic.Enabled = m_isOn;
    }
}
