/*
 * Runs two polling routines on the player's car and turns route gates into judgements. The
 * seatbelt routine starts with each spawn and ends once the belt is fastened, while the fuel
 * routine repeats until the component is disabled. Both look the car's plugin up on every pass, so
 * a missing car only means another wait.
 */
using System.Collections;
using Lanecraft.Engine;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;
using Lanecraft.Game.Vehicle;

namespace Lanecraft.Game.Rules;

/// <summary>The judge's watch over the car itself: the seatbelt at the start, the fuel, and the gates passed.</summary>
public sealed partial class ViolationRulesPenalties
{
    private Action? m_onWaypoint;

    private CarGamePlugin? Plugin => m_playerCar.IsAlive() ? m_playerCar!.GetComponent<CarGamePlugin>() : null;

    private RoutineHandle StartSeatbeltCheck() => StartRoutine(SeatbeltCheck());

    private void StartFuelCheck() => StartRoutine(FuelCheck());

    private IEnumerator SeatbeltCheck()
    {
        while (true)
        {
            var plugin = Plugin;
            // Charged again every five seconds while the car moves faster than 5 with the belt
            // open.
            if (plugin is not null && !plugin.Seatbelt && m_playerCar!.Speed > 5f)
            {
                Announce(JudgementKind.SeatbeltOpen, "fasten your seatbelt!", -300, PopUpType.negative, 1);
                Popup("fasten your seatbelt!", -300, PopUpType.negative);
                AddXP(-300);
                AddMistake();
            }
            else if (plugin is not null && plugin.Seatbelt)
            {
                // The reward needs a clean record, so an earlier counted warning forfeits it.
                if (GameConfig.LevelMistakes == 0)
                {
                    Announce(JudgementKind.Seatbelt, "seatbelt", 100, PopUpType.positive, 0);
                    Popup("seatbelt", 100, PopUpType.positive);
                    AddXP(100);
                }
                yield break;
            }
            yield return s_fiveSeconds;
        }
    }

    private IEnumerator FuelCheck()
    {
        while (true)
        {
            var plugin = Plugin;
            // A reminder every thirty seconds, without XP or a mistake.
            if (plugin is not null && m_playerCar!.EngineRunning && plugin.Fuel < 0.1f)
            {
                Announce(JudgementKind.LowFuel, "Fuel level too low", 0, PopUpType.neutral, 0);
                Popup("Fuel level too low", 0, PopUpType.neutral);
            }
            yield return s_thirtySeconds;
        }
    }

    private void SubscribeWaypoints()
    {
        // The delegate is kept so that unsubscribing removes the same one from the static event.
        m_onWaypoint ??= WaypointPassed;
        RouteManager.OnWaypointEnter += m_onWaypoint;
    }

    private void UnsubscribeWaypoints()
    {
        if (m_onWaypoint is not null) RouteManager.OnWaypointEnter -= m_onWaypoint;
    }
}
