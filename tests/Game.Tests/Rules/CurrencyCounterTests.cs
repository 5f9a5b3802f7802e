/*
 * Checks the XP and gold counters: how a number is formatted, and that a label follows the stored
 * value. GameConfig holds the values, and the tests change them there and read the label's text,
 * never calling the counter to refresh it.
 */
using System.Globalization;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Rules;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Tests.Rules;

public sealed class CurrencyCounterTests : GameTest
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1234567, "1,234,567")]
    public void Counts_have_thousands_separators_in_any_language(int value, string shown)
    {
        var culture = CultureInfo.CurrentCulture;
        // German groups digits with dots, so 1.234.567 would appear if Format followed the current
        // culture.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Assert.Equal(shown, CurrencyCounter.Format(value));
        }
        finally
        {
            // Restored even when the check fails, so that later code on this thread does not run
            // under German formatting.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Counters_show_the_stored_values_and_every_change()
    {
        GameConfig.XP = 12345;
        var xp = Counter<XPCounter>();
        var gold = Counter<GoldCounter>();
        Assert.Equal(("12,345", "20"), (xp.Text, gold.Text));
        GameConfig.XP += 1000;
        GameConfig.Gold = 1500;
        Assert.Equal(("13,345", "1,500"), (xp.Text, gold.Text));
        // A write the store clamps shows what was stored.
        GameConfig.XP = -50;
        Assert.Equal("0", xp.Text);
        // Hidden while the value changed, it shows the new value when it shows again.
        xp.GameObject.SetActive(false);
        GameConfig.XP = 700;
        xp.GameObject.SetActive(true);
        Assert.Equal("700", xp.Text);
    }

    private Label Counter<T>() where T : CurrencyCounter, new()
    {
        var go = Create(typeof(T).Name);
        // The label is added before the counter, which shows its value on the label of the same
        // object.
        var label = go.AddComponent<Label>();
        go.AddComponent<T>();
        return label;
    }
}
