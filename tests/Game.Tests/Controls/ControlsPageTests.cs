/*
 * Checks the key rows of the settings page against KeyBindings, from building the page hidden to
 * rebinding a key through its row. Clicking a row's button starts the wait, the next key pressed
 * ends it, and the label follows a frame later.
 */
using Lanecraft.Content.Settings;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Controls;

namespace Lanecraft.Game.Tests.Controls;

public sealed class ControlsPageTests : ControlsTest
{
    [Fact]
    public void A_page_built_hidden_shows_every_key_once_opened_and_a_rebind_shows_the_wait_and_then_the_new_key()
    {
        // Both menus build their controls page while it is hidden.
        var page = Create("Page");
        page.SetActive(false);
        page.AddComponent<RectTransform>();
        page.Transform.SetParent(Canvas.Transform, false);
        SettingsPanels.BuildControls(page.Transform);
        page.SetActive(true);
        Host.RunFrames(1);

        var rows = new List<UIKeyBindingRow>();
        page.GetComponentsInChildren(rows);
        // One row for each binding; the loop then compares every label with the text KeyBindings
        // itself gives.
        Assert.Equal(KeyBindings.All.Count, rows.Count);
        foreach (var row in rows)
        {
            Assert.NotNull(row.KeyLabel);
            Assert.Equal(KeyBindings.Describe(row.Action!, withPad: false), row.KeyLabel!.Text);
        }

        var lowBeam = rows.Single(r => r.Action == KeyBindings.LowBeam);
        // Invokes the click directly, so no pointer or layout is involved.
        lowBeam.KeyButton!.OnClick.Invoke();
        Host.RunFrames(1);
        Assert.Equal("...", lowBeam.KeyLabel!.Text);
        Engine.Input.SetKey(Key.J, true);
        Host.RunFrames(1);
        Engine.Input.SetKey(Key.J, false);
        Host.RunFrames(1);
        Assert.Equal("J", lowBeam.KeyLabel.Text);

        var labels = new List<Label>();
        page.GetComponentsInChildren(labels);
        // Single also fails the test if the caption is missing or appears twice.
        var reverseCaption = labels.Single(l => l.Text == "AUTOMATIC REVERSE");
        Assert.True(reverseCaption.Color.R < 0.2f, "the caption stays dark so it reads on the white button of reverse off");
    }
}
