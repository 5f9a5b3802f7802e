/*
 * Drives a simulated car over a flat road and checks which of its slides the drift scorer counts.
 * The constructor builds the road and the drift panel, whose ended drifts add their scores to one
 * shared list. Each test spawns a car and hands Drive a manoeuvre; Drive brings the car up to
 * speed, runs the manoeuvre frame by frame and brakes to rest, so that a drift is over before the
 * list is checked.
 */
using System.Numerics;
using Lanecraft.Content.Cars;
using Lanecraft.Content.FreeRide;
using Lanecraft.Engine;
using Lanecraft.Platform;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Rules;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Tests.FreeRide;

/// <summary>Sport_1 on open asphalt with free ride's drift panel: what the car's own slides score, driven as a player would.</summary>
public sealed class DriftByDrivingTests : GameTest
{
    private readonly DriftManager m_drift;
    private readonly List<float> m_scores = new();

    public DriftByDrivingTests()
    {
        GameConfig.FreePlay = true;
        GameConfig.Multiplayer = false;
        // The physics step equals the frame time, so 50 frames make one second of driving.
        Engine.Time.FixedDeltaTime = 0.02f;
        Host.FrameTime = 0.02f;
        CarCatalogue.Register(Engine);
        var ground = Create("Track");
        ground.Layer = PhysicsLayers.Road;
        // The box is 1 high, so centring it at -0.5 puts the road surface at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);
        var panel = Create("DriftPanel");
        // Inactive until the curve and the score handler are in place, so the scorer does not
        // start up without them.
        panel.SetActive(false);
        panel.AddComponent<CanvasGroup>();
        m_drift = panel.AddComponent<DriftManager>();
        m_drift.curve = FreeRideHud.DriftCurve();
        m_drift.OnDriftEnded += (score, _, _) => m_scores.Add(score);
        panel.SetActive(true);
    }

    private VehicleController Sport()
    {
        var entry = CarCatalogue.Find("Sport_1")!;
        var car = Engine.Instantiate(entry.TemplateName, new Vector3(0f, entry.CgHeight + 0.02f, 0f), Quaternion.Identity)!.GetComponent<VehicleController>()!;
        // Five frames, 0.1 s, let the car drop the spare 0.02 and settle before a test drives it.
        Host.RunFrames(5);
        return car;
    }

    /// <summary>Straight up to a speed, then a manoeuvre for a while, then to a stop and long enough for any drift to end.</summary>
    private bool Drive(VehicleController car, float kmh, float seconds, Action<VehicleController, float> manoeuvre)
    {
        // There is no time limit here, so kmh must be a speed the car can reach at full gas.
        bool slid = false;
        while (car.Speed < kmh) Step(car, c => { c.GasInput = 1f; c.SteerInput = 0f; });
        for (float t = 0f; t < seconds; t += Host.FrameTime)
        {
            // Step calls the lambda at once, so it sees the current t, counted from the start of
            // the manoeuvre and not of the run-up.
            Step(car, c => manoeuvre(c, t));
            // One sliding frame is enough; slides during the run-up or the braking are not
            // counted.
            slid |= car.DriftingNow;
        }
        // Brakes to a stop, then the handbrake (the brake held at a standstill would reverse).
        for (int i = 0; i < 250; i++)
        {
            // 250 frames of 0.02 s give 5 s for both the braking and the wait for the drift to
            // end.
            Step(car, c =>
            {
                bool stopped = MathF.Abs(c.Speed) < 1f;
                c.GasInput = 0f;
                c.SteerInput = 0f;
                c.BrakeInput = stopped ? 0f : 0.4f;
                c.HandbrakeInput = stopped ? 1f : 0f;
            });
        }
        return slid;
    }

    private void Step(VehicleController car, Action<VehicleController> inputs)
    {
        inputs(car);
        Host.RunFrames(1);
    }

    [Fact]
    public void A_handbrake_slide_scores_a_drift()
    {
        var car = Sport();
        bool slid = Drive(car, 60f, 2.2f, (c, t) =>
        {
            // Full lock with the handbrake breaks the rear loose; from 0.6 s a slight opposite
            // lock holds the slide while the gas keeps the car moving.
            c.SteerInput = t < 0.6f ? 1f : -0.35f;
            c.HandbrakeInput = t < 0.5f ? 1f : 0f;
            c.GasInput = t < 0.5f ? 0.2f : 0.8f;
        });
        Assert.True(slid);
        Assert.True(m_scores.Count > 0 && m_scores[0] > DriftManager.PayAbove, $"scores: {string.Join(", ", m_scores)}");
    }

    [Fact]
    public void A_spin_to_a_standstill_ends_the_drift_and_a_parked_car_scores_nothing()
    {
        var car = Sport();
        car.TCS = car.ESP = false;
        Assert.True(Drive(car, 45f, 1.2f, (c, t) =>
        {
            c.SteerInput = 1f;
            c.HandbrakeInput = 1f;
            c.GasInput = 0f;
        }));
        Assert.InRange(MathF.Abs(car.Speed), 0f, 1f);
        Assert.False(car.DriftingNow);
        Assert.Single(m_scores);
        float paid = m_scores[0];
        // Five more seconds at rest must neither start a drift nor end the same one twice.
        Host.RunFor(5.0);
        Assert.Equal([paid], m_scores);
        Assert.Equal(0f, m_drift.CurrentScore);
    }

    [Fact]
    public void A_power_slide_with_the_aids_off_scores_a_drift()
    {
        var car = Sport();
        car.TCS = false;
        car.ESP = false;
        bool slid = Drive(car, 35f, 3f, (c, t) =>
        {
            c.SteerInput = t < 0.9f ? 1f : -0.2f;
            c.GasInput = 1f;
        });
        Assert.True(slid);
        Assert.True(m_scores.Count > 0 && m_scores[0] > 0f, $"scores: {string.Join(", ", m_scores)}");
    }

    /// <summary>
    /// Covers a wide bend, a faster and gentler one, full lock at low speed, and the first bend
    /// again with the aids off.
    /// </summary>
    [Theory]
    [InlineData(40f, 0.3f, false)]
    [InlineData(60f, 0.15f, false)]
    [InlineData(20f, 1f, false)]
    [InlineData(40f, 0.3f, true)]
    public void Ordinary_cornering_is_no_drift(float kmh, float steer, bool aidsOff)
    {
        var car = Sport();
        car.TCS = car.ESP = !aidsOff;
        bool slid = Drive(car, kmh, 5f, (c, _) =>
        {
            c.SteerInput = steer;
            // Eases the gas once the target speed is reached, so the car corners at about kmh for
            // the whole 5 s.
            c.GasInput = car.Speed < kmh ? 0.4f : 0.1f;
        });
        Assert.False(slid);
        Assert.Empty(m_scores);
    }
}
