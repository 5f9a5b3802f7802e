using System.Globalization;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Rules;

/// <summary>Flashes the player's gold whenever it changes in free ride (a coin picked up).</summary>
public sealed class InGameGoldAmount : CurrencyFlash
{
    protected override string CurrentText() => GameConfig.Gold.ToString("N0", CultureInfo.InvariantCulture);

    protected override void Subscribe(Action<int> onChanged) => GameConfig.OnGoldValueChanged += onChanged;

    protected override void Unsubscribe(Action<int> onChanged) => GameConfig.OnGoldValueChanged -= onChanged;

    protected override void OnCreate()
    {
        base.OnCreate();
        SetText();
    }
}
