/*
 * Checks the judge that turns traffic events, speeding, crashes, seatbelt and fuel into popups, XP
 * changes and mistakes. A test builds the world with a judge, sets GameConfig.XP, clears the
 * popups recorded so far, and then raises an event or holds the car at a speed while time runs.
 * Results are read from the inherited Popups and Judgements lists and from the static GameConfig
 * counters. Many rules repeat on a timer, so the lengths of the waits are chosen to fall between
 * two repeats.
 */
using System.Numerics;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Rules;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;
using Lanecraft.Game.Vehicle;

namespace Lanecraft.Game.Tests.Rules;

public sealed class ViolationRulesPenaltiesTests : RulesTest
{
    /// <summary>
    /// {0} takes the signed amount, and the trailing space separates the badge from the message.
    /// Popup texts are compared whole, so this markup has to match the judge's output character for
    /// character.
    /// </summary>
    private const string Badge = "<voffset=-0.25em><b><size=180%><font=\"futurademic SDF\" material=\"futurademic Popup\">{0}XP</font></size></b></voffset> ";
    private static readonly Vector3 OnMain = new(0f, 0f, 10f);

    private static string WithBadge(string xp, string text) => string.Format(Badge, xp) + text;

    /// <summary>
    /// Each row names the event to raise by its member name. "waypoint" is the exception: it has no
    /// event on the traffic controller and goes through RouteManager instead.
    /// </summary>
    [Theory]
    [InlineData(nameof(TrafficRulesController.OnRedLightCrossing), JudgementKind.RedLight, "-250", "RED LIGHT CROSSING", PopUpType.negative, -250, 1)]
    [InlineData(nameof(TrafficRulesController.OnGreenLightCrossing), JudgementKind.GreenLight, "+100", "GREEN LIGHT CROSSING", PopUpType.positive, 100, 0)]
    [InlineData(nameof(TrafficRulesController.OnNoIndicator), JudgementKind.NoIndicator, "-150", "WRONG BLINKER USAGE", PopUpType.negative, -150, 1)]
    [InlineData(nameof(TrafficRulesController.OnWrongIndicator), JudgementKind.WrongIndicator, "-150", "WRONG BLINKER USAGE", PopUpType.negative, -150, 1)]
    [InlineData(nameof(TrafficRulesController.OnCorrectIndicator), JudgementKind.CorrectIndicator, "+25", "BLINKER USAGE", PopUpType.positive, 25, 0)]
    [InlineData(nameof(TrafficRulesController.ForceStopNotStopped), JudgementKind.StopNotStopped, "-250", "STOP!", PopUpType.negative, -250, 1)]
    [InlineData(nameof(TrafficRulesController.ForceStopStopped), JudgementKind.Stopped, "+100", "STOP", PopUpType.positive, 100, 0)]
    [InlineData("waypoint", JudgementKind.Gate, "+50", "FOLLOW ROAD", PopUpType.positive, 50, 0)]
    public void Each_judgement_shows_its_popup_changes_xp_and_mistakes_and_is_announced(string trigger, JudgementKind kind, string badge, string text, PopUpType type, int xp, int mistakes)
    {
        Build(judged: true);
        // Starting from 1000 keeps the largest penalty here, 250, clear of the floor at zero, so
        // the whole change is visible. Clearing Popups afterwards drops whatever the setup has
        // shown.
        GameConfig.XP = 1000;
        Popups.Clear();
        if (trigger == "waypoint") RouteManager.RaiseWaypointEnter();
        else Raise(trigger);
        Assert.Equal([(type, WithBadge(badge, text))], Popups);
        Assert.Equal(1000 + xp, GameConfig.XP);
        Assert.Equal(mistakes, GameConfig.LevelMistakes);
        // The announced judgement carries the plain text without the badge, along with the XP and
        // mistake changes as numbers.
        Assert.Equal([new Judgement(kind, type, text, xp, mistakes)], Judgements);
    }

    /// <summary>
    /// Runs the whole chain from signal and car path to the judge, where the theory above raises
    /// the events by hand.
    /// </summary>
    [Fact]
    public void A_red_light_run_for_real_reaches_the_judge()
    {
        Build(light: true, judged: true);
        SetLight(Platform.Traffic.SignalState.Red);
        DriveThrough(Path(Straight), 40f);
        Assert.Contains((PopUpType.negative, WithBadge("-250", "RED LIGHT CROSSING")), Popups);
        Assert.Equal(1, GameConfig.LevelMistakes);
    }

    [Fact]
    public void A_penalty_never_takes_xp_below_zero()
    {
        Build(judged: true);
        // 100 - 250 would give -150, so the result has to stop at 0.
        GameConfig.XP = 100;
        Raise(nameof(TrafficRulesController.ForceStopNotStopped));
        Assert.Equal(0, GameConfig.XP);
    }

    /// <summary>
    /// How far over decides the outcome: 4.9 shows nothing, 5 shows a notice without cost, 10 costs
    /// 150 and one mistake, 50 costs 450 and still one mistake.
    /// </summary>
    [Theory]
    [InlineData(4.9f, 0, 0)]
    [InlineData(5f, 1, 0)]
    [InlineData(10f, 1, -150)]
    [InlineData(50f, 1, -450)]
    public void Over_the_limit_for_two_seconds_is_judged_by_how_far_over(float over, int popups, int xp)
    {
        Build(judged: true);
        GameConfig.XP = 1000;
        Hold(OnMain, 0f, MainLimit + over, 0.2);
        // The limit is derived from the speed the car really reached after 0.2 seconds, so the
        // excess equals the row's value even if the car isn't exactly at the requested speed.
        float speed = Car.Speed;
        Monitor.SpeedLimit = speed - over;
        Popups.Clear();
        // 2.3 seconds passes the two-second delay but ends well before the repeat five seconds
        // later, so at most one popup appears.
        Hold(OnMain, 0f, MainLimit + over, 2.3);
        // The monitor reports overspeed even for the 4.9 row, where the judge stays silent: the
        // two use different thresholds.
        Assert.True(Monitor.IsOverSpeed);
        Assert.Equal(popups, Popups.Count);
        if (popups > 0)
        {
            // The derived limit can have decimals, so the expected text is formatted with the
            // current culture. A notice without cost has no badge, and a penalty brings its own
            // minus sign.
            string text = string.Format(System.Globalization.CultureInfo.CurrentCulture, "SPEED LIMIT {0} KM/H", Monitor.SpeedLimit);
            Assert.Equal(xp == 0 ? text : WithBadge(xp.ToString(System.Globalization.CultureInfo.InvariantCulture), text), Popups[0].Text);
        }
        Assert.Equal(1000 + xp, GameConfig.XP);
        Assert.Equal(over >= 10f ? 1 : 0, GameConfig.LevelMistakes);
    }

    [Fact]
    public void Over_speed_repeats_every_five_seconds_and_stops_once_back_under()
    {
        Build(judged: true, plugin: true);
        // A fastened belt keeps seatbelt penalties out of the mistake count, which must be 3 from
        // speeding alone.
        Car.GetComponent<CarGamePlugin>()!.Seatbelt = true;
        // 65 is 15 over the limit of 50. Judgements fall at about 2, 7 and 12 seconds, so 12.2
        // seconds holds three. The 6 seconds at 40 then outlast one repeat interval without adding
        // another.
        Hold(OnMain, 0f, 65f, 12.2);
        Assert.Equal(3, Popups.Count(p => p.Text.Contains("SPEED LIMIT 50 KM/H")));
        Hold(OnMain, 0f, 40f, 6);
        Assert.Equal(3, Popups.Count(p => p.Text.Contains("SPEED LIMIT")));
        Assert.Equal(3, GameConfig.LevelMistakes);
    }

    /// <summary>
    /// Impacts come at 0, 0.3 and 0.6 seconds and the result is read at 1.1. The window therefore
    /// runs from the first impact and isn't extended by later ones. The strongest, 25, sets the
    /// cost of 450 XP and three mistakes, and the stored maximum returns to 0 for the next window.
    /// </summary>
    [Fact]
    public void Impacts_of_8_25_and_12_within_a_second_are_one_crash_with_three_mistakes()
    {
        Build(judged: true);
        GameConfig.XP = 1000;
        Popups.Clear();
        Penalties.Impact(8f);
        Host.RunFor(0.3);
        Penalties.Impact(25f);
        Host.RunFor(0.3);
        Penalties.Impact(12f);
        Assert.Equal(25f, Penalties.MaxCollisionMagnitude);
        Host.RunFor(0.5);
        Assert.Equal([(PopUpType.negative, WithBadge("-450", "CRASH"))], Popups);
        Assert.Equal([new Judgement(JudgementKind.Crash, PopUpType.negative, "CRASH", -450, 3)], Judgements);
        Assert.Equal(550, GameConfig.XP);
        Assert.Equal(3, GameConfig.LevelMistakes);
        Assert.Equal(0f, Penalties.MaxCollisionMagnitude);
    }

    /// <summary>
    /// A light crash costs 150 and one mistake, a heavy one 450 and three. The rows at 4.9 and
    /// exactly 20 expect no crash. The stored maximum must be back at 0 after the window whether or
    /// not a crash was judged, or it would carry over into the next one.
    /// </summary>
    [Theory]
    [InlineData(4.9f, false, 0, 0)]
    [InlineData(12f, true, -150, 1)]
    [InlineData(20f, false, 0, 0)]
    [InlineData(20.5f, true, -450, 3)]
    public void A_collision_window_judges_its_strongest_impact(float impact, bool crash, int xp, int mistakes)
    {
        Build(judged: true);
        GameConfig.XP = 1000;
        Popups.Clear();
        Penalties.Impact(impact);
        Host.RunFor(1.2);
        Assert.Equal(crash ? 1 : 0, Popups.Count);
        Assert.Equal(1000 + xp, GameConfig.XP);
        Assert.Equal(mistakes, GameConfig.LevelMistakes);
        Assert.Equal(0f, Penalties.MaxCollisionMagnitude);
    }

    /// <summary>
    /// Nothing is due at 0.25 seconds and the first popup is there by 0.35. Another 6.1 seconds
    /// reaches 6.45 and takes in the repeats near 3.3 and 6.3, making three. After leaving the
    /// lane, 4 seconds outlast a repeat interval and the count stays at 3.
    /// </summary>
    [Fact]
    public void The_oncoming_lane_costs_after_a_third_of_a_second_and_every_three_seconds()
    {
        Build(judged: true);
        Monitor.OppositeLane = true;
        Raise(nameof(TrafficRulesController.OnOpositeLaneStatusChanged));
        Host.RunFor(0.25);
        Assert.Empty(Popups);
        Host.RunFor(0.1);
        Assert.Single(Popups);
        Host.RunFor(6.1);
        Assert.Equal(3, Popups.Count);
        Monitor.OppositeLane = false;
        Raise(nameof(TrafficRulesController.OnOpositeLaneStatusChanged));
        Host.RunFor(4);
        Assert.Equal(3, GameConfig.LevelMistakes);
        Assert.All(Popups, p => Assert.Equal(WithBadge("-150", "ONCOMING TRAFFIC LANE"), p.Text));
    }

    [Fact]
    public void The_tenth_mistake_leaves_the_lesson_running_and_the_eleventh_loses_it_once()
    {
        Build(judged: true);
        int lost = 0;
        int announcedAtLoss = -1;
        // Records how many judgements had been announced when the loss was raised, so the order of
        // the two can be checked after the call.
        Action onLose = () =>
        {
            lost++;
            announcedAtLoss = Judgements.Count;
        };
        GameController.OnLose += onLose;
        try
        {
            GameConfig.LevelMistakes = 9;
            Raise(nameof(TrafficRulesController.OnRedLightCrossing));
            Assert.Equal(10, GameConfig.LevelMistakes);
            Assert.Equal(0, lost);
            Raise(nameof(TrafficRulesController.OnRedLightCrossing));
            Assert.Equal(11, GameConfig.LevelMistakes);
            Assert.Equal(1, lost);
            // The losing judgement is announced before the loss, so a report of the lesson holds it.
            Assert.Equal(2, announcedAtLoss);
        }
        finally
        {
            // OnLose is static and would keep this handler alive after the test, so it is removed
            // even when an assertion fails.
            GameController.OnLose -= onLose;
        }
    }

    [Fact]
    public void An_open_seatbelt_while_moving_costs_every_five_seconds_until_fastened_and_then_pays_nothing()
    {
        Build(judged: true, plugin: true);
        // 100 XP is less than one penalty of 300, so the balance ends at 0 while both mistakes
        // still count.
        GameConfig.XP = 100;
        var plugin = Car.GetComponent<CarGamePlugin>()!;
        plugin.Seatbelt = false;
        Popups.Clear();
        // A fresh spawn of the same car restarts the check; the car stands still at the first one.
        Respawn();
        // Checks come every five seconds from the spawn. The one at 0 finds a standing car, and
        // those at 5 and 10 each cost, so 10.2 seconds gives two.
        Hold(OnMain, 0f, 20f, 10.2);
        Assert.Equal(2, Popups.Count(p => p.Text == WithBadge("-300", "FASTEN YOUR SEATBELT!")));
        Assert.Equal(0, GameConfig.XP);
        plugin.Seatbelt = true;
        Hold(OnMain, 0f, 20f, 10.2);
        // The reward text ends in " SEATBELT", whereas the penalty ends in an exclamation mark, so
        // this suffix matches only the reward. Fastening the belt after a penalty must not earn
        // it.
        Assert.DoesNotContain(Popups, p => p.Text.EndsWith(" SEATBELT", StringComparison.Ordinal));
        Assert.Equal(2, GameConfig.LevelMistakes);
    }

    /// <summary>
    /// 11 seconds covers the checks at 5 and 10, yet only one reward may appear. Comparing the
    /// whole list also rules out other popups on this clean drive.
    /// </summary>
    [Fact]
    public void A_fastened_seatbelt_at_the_start_of_a_clean_lesson_pays_once()
    {
        Build(judged: true, plugin: true);
        Car.GetComponent<CarGamePlugin>()!.Seatbelt = true;
        GameConfig.XP = 0;
        Popups.Clear();
        Respawn();
        Hold(OnMain, 0f, 20f, 11);
        Assert.Equal([(PopUpType.positive, WithBadge("+100", "SEATBELT"))], Popups);
        Assert.Equal(100, GameConfig.XP);
    }

    [Fact]
    public void Low_fuel_with_the_engine_running_is_noticed_every_thirty_seconds()
    {
        Build(plugin: true);
        var plugin = Car.GetComponent<CarGamePlugin>()!;
        plugin.Fuel = 0.09f;
        plugin.Enabled = false;
        // The judge is added after the fuel has been set low, and Respawn then gives it a car to
        // look at on later checks.
        Judge();
        Respawn();
        // The first check, when the judge became active, found no car yet.
        Hold(OnMain, 0f, 0f, 31);
        Assert.Equal(1, Popups.Count(p => p == (PopUpType.neutral, "FUEL LEVEL TOO LOW")));
        // With the engine off, another 30 seconds covers a further check that must stay silent, so
        // the list still holds the one notice.
        Car.KillEngine();
        Hold(OnMain, 0f, 0f, 30);
        Assert.Single(Popups);
    }

    [Fact]
    public void A_spawn_clears_the_mistakes_of_the_lesson()
    {
        Build(judged: true);
        Raise(nameof(TrafficRulesController.OnRedLightCrossing));
        Assert.Equal(1, GameConfig.LevelMistakes);
        Respawn();
        Assert.Equal(0, GameConfig.LevelMistakes);
    }
}
