/*
 * Holds an editable string and a caret index, and mirrors both into a label, an optional
 * placeholder and a caret image. Editing follows the event system's selection: a click selects the
 * object, OnSelect starts the edit, and OnUpdate then turns each frame's keys into inserts,
 * deletions and caret moves. Text changes go through SetText, which applies the limit, refreshes
 * the visuals and then notifies listeners. Deselection, Enter, Escape and disabling all finish in
 * EndEdit.
 */
using System.Numerics;
using Lanecraft.Engine.Input;

namespace Lanecraft.Engine.UI;

/// <summary>
/// A one-line text entry. Pressing it takes the keyboard: typed characters go in at the caret, Backspace and
/// Delete remove, Left/Right/Home/End move the caret; Enter or pressing elsewhere ends the edit (raising
/// <see cref="OnEndEdit"/>), Escape ends it and puts back the text it had. What the player typed is always
/// shown as typed, never read as markup.
/// </summary>
public sealed class TextInput : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    private string m_text = "";
    private string m_textAtFocus = "";
    private int m_characterLimit;
    private Image? m_caret;
    private int m_focusFrame = -1;

    public Label? TextComponent { get; set; }

    /// <summary>Shown instead of the text while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused { get; private set; }

    /// <summary>Where typed characters go, as an index into <see cref="Text"/>.</summary>
    public int CaretPosition { get; private set; }

    public Color CaretColor { get; set; } = new(0.1f, 0.1f, 0.1f);

    /// <summary>The most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => m_characterLimit;
        set
        {
            m_characterLimit = Math.Max(0, value);
            // Reassigning the text cuts it to the new limit, which raises OnValueChanged if it got
            // shorter.
            Text = m_text;
        }
    }

    public string Text
    {
        get => m_text;
        set => SetText(value, notify: true);
    }

    public void ActivateInputField() => Engine.UI.Events.SetSelected(GameObject);

    public void DeactivateInputField()
    {
        // Clearing the selection ends the edit through OnDeselect; when something else is
        // selected, the edit is ended directly.
        if (Engine.UI.Events.Selected == GameObject) Engine.UI.Events.SetSelected(null);
        else EndEdit();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable() && !IsFocused) ActivateInputField();
    }

    public void OnSelect()
    {
        // IsFocused stays false here, so OnUpdate and EndEdit do nothing for a field that is not
        // interactable.
        if (!IsInteractable()) return;
        IsFocused = true;
        // The Enter (or Space) that pressed the field from the keyboard is not typed into it.
        m_focusFrame = Time.FrameCount;
        m_textAtFocus = m_text;
        CaretPosition = m_text.Length;
        Refresh();
    }

    public void OnDeselect() => EndEdit();

    protected internal override void OnStart() => Refresh();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused) DeactivateInputField();
    }

    protected internal override void OnUpdate()
    {
        if (!IsFocused || m_focusFrame == Time.FrameCount) return;
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            // Restored before the edit ends, so OnEndEdit receives the old text; the return drops
            // whatever else was typed this frame.
            SetText(m_textAtFocus, notify: true);
            DeactivateInputField();
            return;
        }
        var typed = input.TypedText;
        // Focus is checked per character because Enter ends the edit midway; the characters after
        // it are dropped.
        for (int i = 0; i < typed.Length && IsFocused; i++)
        {
            char c = typed[i];
            // A surrogate pair goes in as one piece, with i++ stepping over its second half; a
            // lone surrogate is ignored.
            if (c == '\b') DeleteBefore();
            else if (c == '\n') DeactivateInputField();
            else if (char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1])) Insert(typed.Slice(i++, 2));
            else if (!char.IsSurrogate(c)) Insert(typed.Slice(i, 1));
        }
        if (!IsFocused) return;
        if (input.GetKeyDown(Key.Delete)) DeleteAfter();
        if (input.GetKeyDown(Key.Left)) CaretPosition = StepBack(CaretPosition);
        if (input.GetKeyDown(Key.Right)) CaretPosition = StepForward(CaretPosition);
        if (input.GetKeyDown(Key.Home)) CaretPosition = 0;
        if (input.GetKeyDown(Key.End)) CaretPosition = m_text.Length;
        UpdateCaret();
    }

    private void EndEdit()
    {
        // Both ways of ending can arrive here, so this guard keeps OnEndEdit to one call per edit.
        if (!IsFocused) return;
        IsFocused = false;
        Refresh();
        OnEndEdit.Invoke(m_text);
    }

    private void Insert(ReadOnlySpan<char> chars)
    {
        // Input that does not fit is refused whole, so typing never pushes out the tail: with
        // limit 5 and 4 characters, a surrogate pair is rejected.
        if (m_characterLimit > 0 && m_text.Length + chars.Length > m_characterLimit) return;
        int at = Math.Clamp(CaretPosition, 0, m_text.Length);
        SetText(string.Concat(m_text.AsSpan(0, at), chars, m_text.AsSpan(at)), notify: true);
        // Set after SetText, which only clamps the caret and does not advance it.
        CaretPosition = at + chars.Length;
    }

    private void DeleteBefore()
    {
        int at = Math.Clamp(CaretPosition, 0, m_text.Length);
        if (at == 0) return;
        int from = StepBack(at);
        SetText(m_text.Remove(from, at - from), notify: true);
        CaretPosition = from;
    }

    private void DeleteAfter()
    {
        int at = Math.Clamp(CaretPosition, 0, m_text.Length);
        if (at >= m_text.Length) return;
        SetText(m_text.Remove(at, StepForward(at) - at), notify: true);
        CaretPosition = at;
    }

    /// <summary>
    /// Steps over a surrogate pair as one character: in a letter followed by a pair, the caret goes
    /// from 3 to 1.
    /// </summary>
    private int StepBack(int i) => i <= 0 ? 0 : i >= 2 && char.IsLowSurrogate(m_text[i - 1]) && char.IsHighSurrogate(m_text[i - 2]) ? i - 2 : i - 1;

    private int StepForward(int i) =>
        i >= m_text.Length ? m_text.Length : i + 1 < m_text.Length && char.IsHighSurrogate(m_text[i]) && char.IsLowSurrogate(m_text[i + 1]) ? i + 2 : i + 1;

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (m_characterLimit > 0 && value.Length > m_characterLimit)
        {
            int cut = m_characterLimit;
            // Avoids splitting a pair: with limit 3, two letters and a pair are cut to 2
            // characters. The index is valid because the value is longer than the limit.
            if (char.IsLowSurrogate(value[cut]) && char.IsHighSurrogate(value[cut - 1])) cut--;
            value = value[..cut];
        }
        // Clamped before Refresh, which passes the caret to the label.
        CaretPosition = Math.Min(CaretPosition, value.Length);
        if (value == m_text)
        {
            Refresh();
            return;
        }
        m_text = value;
        // Visuals are updated first, so listeners see the label already matching the new text.
        Refresh();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void Refresh()
    {
        if (TextComponent is not null) TextComponent.Text = TextComponent.RichText ? RichText.Escape(m_text) : m_text;
        if (Placeholder is not null) Placeholder.Enabled = m_text.Length == 0;
        UpdateCaret();
    }

    private void UpdateCaret()
    {
        if (TextComponent is null) return;
        if (m_caret is null)
        {
            // The caret object is created on first focus and reused afterwards.
            if (!IsFocused) return;
            var go = new GameObject(Engine, "Caret");
            go.Transform.SetParent(TextComponent.Transform, false);
            var rt = go.AddComponent<RectTransform>();
            rt.Pivot = new Vector2(0f, 1f);
            m_caret = go.AddComponent<Image>();
            m_caret.RaycastTarget = false;
        }
        // One blink lasts a second, lit for the first 0.65: at 0.5 s the value is 1.0 (on), at 0.7
        // s it is 1.4 (off).
        bool blinkOn = (Engine.Time.UnscaledTime * 2.0) % 2.0 < 1.3;
        m_caret.Enabled = IsFocused && blinkOn;
        if (!IsFocused) return;
        m_caret.Color = CaretColor;
        var (top, height) = TextComponent.GetCaretPosition(CaretPosition);
        var caretRect = m_caret.RectTransform;
        // Anchoring at the label's pivot makes the position an offset from that pivot to the
        // caret's top-left corner.
        caretRect.AnchorMin = TextComponent.RectTransform.Pivot;
        caretRect.AnchorMax = TextComponent.RectTransform.Pivot;
        caretRect.AnchoredPosition = top;
        caretRect.SizeDelta = new Vector2(MathF.Max(1.5f, TextComponent.FontSize * 0.08f), height);
    }
}
