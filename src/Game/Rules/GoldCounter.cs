/*
 * Supplies the gold value and its change event to the base counter, which subscribes, formats and
 * redraws the label.
 */
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Rules;

/// <summary>Shows the player's gold.</summary>
public sealed class GoldCounter : CurrencyCounter
{
    protected override int Stored => GameConfig.Gold;

    protected override void Listen(Action<int> onChange, bool on)
    {
        if (on) GameConfig.OnGoldValueChanged += onChange;
        else GameConfig.OnGoldValueChanged -= onChange;
    }
}
