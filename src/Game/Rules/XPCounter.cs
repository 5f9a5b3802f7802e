/*
 * Feeds the base counter from GameConfig's stored XP and change event.
 */
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Rules;

/// <summary>Shows the player's XP.</summary>
public sealed class XPCounter : CurrencyCounter
{
    protected override int Stored => GameConfig.XP;

    protected override void Listen(Action<int> onChange, bool on)
    {
        // Handlers get the requested change: writing -5 over 3 sends -8 but stores 0.
        if (on) GameConfig.OnXPValueChanged += onChange;
        else GameConfig.OnXPValueChanged -= onChange;
    }
}
