using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;

namespace Lanecraft.Game.Multiplayer;

/// <summary>
/// The main menu's online button: asks for a player name the first time, then opens the lobby. The name panel
/// also opens from the lobby to change the name; a name the game cannot use says why and stays in the field.
/// </summary>
public sealed class MultiplayerButton : Component
{
    private Button? m_button;

    public Image? Img { get; set; }

    public Label? Text { get; set; }

    /// <summary>The name panel, hidden at start.</summary>
    public GameObject? EditName { get; set; }

    public TextInput? NameInputField { get; set; }

    public Button? SaveNameButton { get; set; }

    /// <summary>Says why a typed name cannot be used.</summary>
    public Label? NameProblem { get; set; }

    protected override void OnCreate()
    {
        m_button = GetComponent<Button>();
        m_button?.OnClick.AddListener(OnClick);
        SaveNameButton?.OnClick.AddListener(SaveNameButtonClick);
        NameInputField?.OnEndEdit.AddListener(SubmitOnEnter);
        EditName?.SetActive(false);
    }

    public void OnClick()
    {
        if (GameConfig.PlayerName.Length == 0)
        {
            ShowNameEntry();
            return;
        }
        MenuController.Open<MultiplayerLobbyMenuBehaviour>();
    }

    /// <summary>Opens the name panel with the stored name in the field, ready to type.</summary>
    public void ShowNameEntry()
    {
        if (EditName is null) return;
        // Over everything else of the screen, the shared back button included.
        EditName.Transform.SetAsLastSibling();
        EditName.SetActive(true);
        if (NameProblem is not null) NameProblem.Text = "";
        if (NameInputField is null) return;
        NameInputField.Text = GameConfig.PlayerName;
        NameInputField.ActivateInputField();
    }

    public void SaveNameButtonClick()
    {
        string text = NameInputField?.Text ?? "";
        if (string.IsNullOrWhiteSpace(text)) return;
        text = text.Trim();
        if (PlayerText.CheckName(text) is { } why)
        {
            if (NameProblem is not null) NameProblem.Text = "That name cannot be used: " + why + ".";
            return;
        }
        GameConfig.PlayerName = text;
        EditName?.SetActive(false);
        // From the lobby the lobby stays, under its new name; from the menu the lobby opens.
        if (MenuController.Instance?.Top is MultiplayerLobbyMenuBehaviour lobby) lobby.NameChanged();
        else OnClick();
    }

    private void SubmitOnEnter(string text)
    {
        if (EditName is { ActiveSelf: true } && Engine.Input.GetKeyDown(Key.Enter)) SaveNameButtonClick();
    }
}
