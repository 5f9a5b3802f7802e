using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;

namespace Lanecraft.Game.Controls;

/// <summary>
/// The controls page's rebinding: after a row is clicked, the next key (or gamepad button) pressed becomes that
/// action's binding, or the refusal is shown; Escape gives up. "Restore defaults" puts every binding back.
/// </summary>
public sealed class UIKeyRebinder : Component
{
    private static readonly Key[] s_keys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] s_buttons = Enum.GetValues<GamepadButton>();

    private KeyAction? m_listening;
    private int m_doneFrame = -1;
    private int m_startFrame = -1;

    /// <summary>Where the page says what to press, what was bound and what was refused.</summary>
    public Label? Message { get; set; }

    public string Prompt { get; set; } = "Click a key to change it.";

    /// <summary>The action waiting for its new key, or null.</summary>
    public KeyAction? Listening => m_listening;

    /// <summary>
    /// The keys belong to this page in this frame: it is waiting for a key, or a key just ended the wait.
    /// The back, pause and help keys leave such a press alone.
    /// </summary>
    public bool TakesKeys => m_listening is not null || m_doneFrame == Time.FrameCount;

    protected override void OnEnable()
    {
        m_listening = null;
        Say(Prompt);
    }

    protected override void OnDisable() => StopListening();

    public void Listen(KeyAction action)
    {
        if (action.Fixed)
        {
            Say($"{action.Label} keeps its keys.");
            return;
        }
        m_listening = action;
        // The Enter or pad button that chose the row is not the new key, and the menus leave the keys alone meanwhile.
        m_startFrame = Time.FrameCount;
        Engine.UI.Navigation.KeyCapture = this;
        Say($"Press a key or button for {action.Label}. Esc keeps it.");
    }

    public void RestoreDefaults()
    {
        StopListening();
        KeyBindings.RestoreDefaults();
        Say("Every key and button is back as it was at first.");
    }

    protected override void OnUpdate()
    {
        if (m_listening is not { } action || m_startFrame == Time.FrameCount) return;
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            Finish(Prompt);
            return;
        }
        foreach (var key in s_keys)
        {
            if (key == Key.None || !input.GetKeyDown(key)) continue;
            Finish(KeyBindings.Rebind(action, key) ?? $"{action.Label}: {KeyNames.Of(key)}.");
            return;
        }
        if (!input.Gamepad.Connected) return;
        foreach (var button in s_buttons)
        {
            if (!input.Gamepad.GetButtonDown(button)) continue;
            Finish(KeyBindings.Rebind(action, button) ?? $"{action.Label}: {KeyNames.Of(button)}.");
            return;
        }
    }

    private void Finish(string message)
    {
        StopListening();
        m_doneFrame = Time.FrameCount;
        Say(message);
    }

    private void StopListening()
    {
        m_listening = null;
        if (Engine.UI.Navigation.KeyCapture == this) Engine.UI.Navigation.KeyCapture = null;
    }

    private void Say(string text)
    {
        if (Message is not null) Message.Text = text;
    }
}
