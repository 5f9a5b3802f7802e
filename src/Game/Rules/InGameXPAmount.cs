using System.Globalization;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Rules;

/// <summary>Flashes "XP " and the player's XP whenever it changes in free ride (a drift paid out).</summary>
public sealed class InGameXPAmount : CurrencyFlash
{
    protected override string CurrentText() => "XP " + GameConfig.XP.ToString("N0", CultureInfo.InvariantCulture);

    protected override void Subscribe(Action<int> onChanged) => GameConfig.OnXPValueChanged += onChanged;

    protected override void Unsubscribe(Action<int> onChanged) => GameConfig.OnXPValueChanged -= onChanged;
}
