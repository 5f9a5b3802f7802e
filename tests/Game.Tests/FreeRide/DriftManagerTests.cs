/*
 * Checks the drift scorer's rules one at a time: scoring rate, multiplier steps, payout, the end
 * of a drift and its absence from career lessons. The constructor builds a panel and a kinematic
 * car in free play and runs one frame. Each test then sets the car's slide through Slide, advances
 * the clock and reads the scorer's state, its labels, the panel's alpha or the ended event. The
 * slide stays as set until the next call, so run time alone decides how long it lasts.
 */
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Rules;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Tests.FreeRide;

/// <summary>The drift scorer on a car whose slide a test sets directly, with a curve that scores the same at any angle.</summary>
public sealed class DriftManagerTests : GameTest
{
    /// <summary>
    /// 1/64 has an exact binary form, so 64 frames add up to exactly one second with no rounding
    /// drift.
    /// </summary>
    private const float Frame = 1f / 64f;
    private readonly VehicleController m_car;
    private readonly DriftManager m_drift;
    private readonly CanvasGroup m_panel;
    private readonly Label m_multiplier;

    public DriftManagerTests()
    {
        GameConfig.FreePlay = true;
        GameConfig.Multiplayer = false;
        Host.FrameTime = Frame;
        var panel = Create("DriftPanel");
        // The panel is switched on only after its labels, image and curve are assigned, so the
        // scorer finds them when it starts.
        panel.SetActive(false);
        m_panel = panel.AddComponent<CanvasGroup>();
        m_drift = panel.AddComponent<DriftManager>();
        m_drift.XP = Create("XP").AddComponent<Label>();
        var multiplier = Create("Multiplier");
        multiplier.Transform.SetParent(panel.Transform);
        m_multiplier = multiplier.AddComponent<Label>();
        m_drift.Multiplier = m_multiplier;
        m_drift.MultiplierProgress = Create("Progress").AddComponent<Image>();
        m_drift.curve = new Curve((0f, 1f));
        panel.SetActive(true);
        var car = Create("Car");
        // Kinematic, so gravity and collisions do not move the car while the test dictates its
        // slide.
        car.AddComponent<Rigidbody>().IsKinematic = true;
        m_car = car.AddComponent<VehicleController>();
        Host.RunFrames(1);
    }

    /// <summary>What the vehicle physics reports: sliding or not, and at what angle (1 = 90 degrees).</summary>
    private void Slide(bool on, float angle = 0.5f)
    {
        // Written by reflection, because these values normally come from the vehicle's own physics
        // and not from a caller.
        typeof(VehicleController).GetProperty(nameof(VehicleController.DriftingNow))!.SetValue(m_car, on);
        typeof(VehicleController).GetProperty(nameof(VehicleController.DriftAngle))!.SetValue(m_car, angle);
    }

    [Fact]
    public void The_first_frame_of_a_slide_only_starts_the_drift_and_scoring_follows_the_curve_from_the_next()
    {
        m_drift.curve = new Curve((0f, 0f), (1f, 2f));
        Slide(true, angle: 0.25f); // 22.5 degrees: the curve's input is 0.5, its factor 1
        Host.RunFrames(1);
        Assert.True(m_drift.InDrift);
        Assert.Equal(0f, m_drift.CurrentScore);
        Host.RunFrames(1);
        // One scoring frame gives 30 / 64 = 0.46875 points, which the label cuts down to 0.
        Assert.Equal(Frame * 30f, m_drift.CurrentScore, 5);
        Assert.Equal("0XP", m_drift.XP!.Text);
        // With the scoring frame above this makes 64, a full second at 30 points per second.
        Host.RunFrames(63);
        Assert.Equal(30f, m_drift.CurrentScore, 3);
        Assert.Equal("30XP", m_drift.XP.Text);
    }

    [Fact]
    public void The_multiplier_climbs_after_7_14_21_and_28_seconds_and_stops_at_x5()
    {
        Slide(true);
        Host.RunFrames(1);
        var steps = new List<double>();
        int multiplier = 1;
        // Timed from after the frame that starts the drift, as that frame does not score.
        double start = Engine.Time.UnscaledTime;
        // The last step is due at 70 s; running on to 120 s shows that no fifth one follows.
        while (Engine.Time.UnscaledTime - start < 120.0)
        {
            Host.RunFrames(1);
            if (m_drift.CurrentMultiplier == multiplier) continue;
            multiplier = m_drift.CurrentMultiplier;
            steps.Add(Engine.Time.UnscaledTime - start);
        }
        Assert.Equal(4, steps.Count);
        // Each wait begins at the step before it, so the waits add up to 7, 21, 42 and 70 s.
        double[] expected = [7, 7 + 14, 7 + 14 + 21, 7 + 14 + 21 + 28];
        for (int i = 0; i < 4; i++) Assert.InRange(steps[i], expected[i] - 0.1, expected[i] + 0.1);
        Assert.Equal(5, m_drift.CurrentMultiplier);
        // The pulse ends with the label showing the new multiplier at its own size.
        Assert.Equal("x5", m_multiplier.Text);
        Assert.Equal(System.Numerics.Vector3.One, m_multiplier.Transform.LocalScale);
    }

    [Theory]
    [InlineData(20f, 0, false)] // shown at 20, but paid only above 20: no XP and the panel stays
    [InlineData(20.9f, 20, true)] // paid its whole part, and the panel fades out
    public void A_drift_pays_only_above_20_and_only_its_whole_part(float score, int paid, bool fadesOut)
    {
        GameConfig.XP = 100;
        // A curve that scores nothing keeps the score where the test puts it; the drift still runs.
        m_drift.curve = new Curve((0f, 0f));
        Slide(true);
        Host.RunFrames(1);
        // Set after the drift has started; with the flat zero curve nothing is added to it from
        // here on.
        m_drift.currentScore = score;
        Host.RunFrames(1);
        // Leaves time for the panel to fade in fully, so the later alpha check starts from 1.
        Host.RunFor(0.5);
        Assert.Equal(1f, m_panel.Alpha);
        (float Score, int Multiplier, int Paid)? ended = null;
        m_drift.OnDriftEnded += (s, m, p) => ended = (s, m, p);

        Slide(false);
        // A drift outlives its slide by 2 s: still on at 1.95 s, over at 2.05 s.
        Host.RunFor(1.95);
        Assert.True(m_drift.InDrift);
        Host.RunFor(0.1);
        Assert.False(m_drift.InDrift);
        // The event carries the score unrounded and the payout as a whole number: 20.9 is reported
        // as 20.9 and paid as 20.
        Assert.Equal((score, 1, paid), ended);
        Assert.Equal(100 + paid, GameConfig.XP);
        Host.RunFor(0.6);
        Assert.Equal(fadesOut ? 0f : 1f, m_panel.Alpha);
    }

    [Fact]
    public void Sliding_backwards_never_scores_and_ends_the_drift_after_2_seconds()
    {
        var ended = new List<float>();
        m_drift.OnDriftEnded += (score, _, _) => ended.Add(score);
        // Only the direction differs from a scoring slide: the drift still starts, but its 2 s run
        // out although the slide goes on.
        m_car.Direction = -1;
        Slide(true);
        Host.RunFrames(1);
        Assert.True(m_drift.InDrift);
        Host.RunFor(1.9);
        Assert.Empty(ended);
        Assert.Equal(0f, m_drift.CurrentScore);
        Host.RunFor(0.2);
        Assert.Equal([0f], ended);
        Assert.Equal(0f, m_panel.Alpha);
    }

    [Fact]
    public void In_a_career_lesson_there_is_no_drift_panel()
    {
        // The scorer made in the constructor has already started in free play; only the new one
        // meets the career setting, and it destroys its whole object.
        GameConfig.FreePlay = false;
        var panel = Create("Career drift panel");
        panel.AddComponent<DriftManager>();
        Host.RunFrames(1);
        Assert.True(panel.IsDestroyed);
    }
}
