/*
 * Drives single cars and pairs through the TestRoads crossroad and checks that they stop, wait,
 * keep their gap and change lanes. The tests build a scene, most add a light that starts red for
 * the northbound approach, and then they place cars by lane and distance and let the host run
 * frames. Outcomes are read from the agents themselves.
 */
using Lanecraft.Platform.Traffic;
using Lanecraft.TestKit;

namespace Lanecraft.Platform.Tests.Traffic;

public sealed class TrafficCarTests : EngineTest
{
    [Theory]
    [InlineData(20f, 14f)]
    [InlineData(60f, 8f)]
    [InlineData(90f, 0f)]
    public void ACarStopsAtARedLightAndGoesOnGreen(float start, float speed)
    {
        var (network, manager) = TestRoads.Scene(Engine, TestRoads.Crossroad(JunctionKind.Signals));
        var light = TestRoads.RedForNorth(Engine, network);
        var car = TestRoads.Car(network, manager, 0, start, speed);

        Host.RunFor(12);
        Assert.Equal(0, car.Lane);
        Assert.Equal(-1, car.Connector);
        Assert.Equal(0f, car.Speed);
        // Distance is taken at the middle of the car, so half its length comes off to give the gap
        // from its nose to the lane end: 120 - Distance - HalfLength.
        float toLine = network.Lanes[0].Length - car.Distance - car.HalfLength;
        Assert.True(toLine is >= 0f and <= 3f, $"stopped {toLine} m before the line");

        // One whole cycle, counted in frames at 60 a second, has to contain a green for this
        // approach.
        Assert.True(Host.RunUntil(() => car.Lane == 1, (int)(light.CycleTime * 60)));
        Assert.Equal(0, car.RedLightsRun);
    }

    [Theory]
    [InlineData(10f, 14f)]
    [InlineData(40f, 14f)]
    [InlineData(70f, 0f)]
    public void ACarStopsBehindAStoppedCar(float start, float speed)
    {
        var (network, manager) = TestRoads.Scene(Engine, TestRoads.Crossroad(JunctionKind.Signals));
        TestRoads.RedForNorth(Engine, network);
        // This car starts 20 m before the lane end, so it may still creep forward; the red light
        // keeps it in lane 0.
        var front = TestRoads.Car(network, manager, 0, 100f, 0f);
        var behind = TestRoads.Car(network, manager, 0, start, speed);

        float closest = float.MaxValue;
        for (int i = 0; i < 60 * 10; i++)
        {
            Host.RunFrames(1);
            // Sampled after each frame, so a brief overlap fails the test even if the cars end up
            // well apart.
            closest = MathF.Min(closest, front.Distance - behind.Distance - front.HalfLength - behind.HalfLength);
        }
        Assert.Equal(0f, front.Speed);
        Assert.Equal(0f, behind.Speed);
        Assert.InRange(closest, 1f, 5f);
        Assert.Equal(0, behind.Lane);
    }

    [Fact]
    public void ACarHaltsAtAStopLineAndWaitsForTheCrossTraffic()
    {
        var (network, manager) = TestRoads.Scene(Engine, TestRoads.Crossroad(JunctionKind.StopLines));
        var car = TestRoads.Car(network, manager, 0, 60f, 14f);
        var crossing = TestRoads.Car(network, manager, 2, 40f, 14f);

        bool halted = false;
        bool metInTheBox = false;
        for (int i = 0; i < 60 * 20 && car.Lane == 0; i++)
        {
            Host.RunFrames(1);
            // A halt counts only in lane 0, off the connector and with the nose under 3 m from the
            // line.
            if (car.Lane == 0 && car.Connector < 0 && car.Speed == 0f && network.Lanes[0].Length - car.Distance - car.HalfLength < 3f) halted = true;
            if (car.Connector >= 0 && crossing.Connector >= 0) metInTheBox = true;
        }
        Assert.True(halted);
        Assert.False(metInTheBox);
        Host.RunFor(10);
        Assert.Equal(1, car.Lane);
    }

    [Fact]
    public void ACarMovesOverWhenAskedAndThereIsRoom()
    {
        var (network, manager) = TestRoads.Scene(Engine, TestRoads.Crossroad(JunctionKind.Signals));
        TestRoads.RedForNorth(Engine, network);
        var asked = TestRoads.Car(network, manager, 0, 10f, 10f);
        var alongside = TestRoads.Car(network, manager, 4, 10f, 10f);

        // Right is refused because a car stands at the same distance in lane 4, left because lane
        // 0 has no neighbour there.
        Assert.False(asked.RequestLaneChange(network, toLeft: false, manager.Agents));
        Assert.False(asked.RequestLaneChange(network, toLeft: true, manager.Agents));
        manager.Remove(alongside);
        Assert.True(asked.RequestLaneChange(network, toLeft: false, manager.Agents));
        // The lane number changes at once, while the sideways offset only dies away over the
        // following frames.
        Assert.Equal(4, asked.Lane);
        Assert.Equal(TurnSignal.Right, asked.Indicator);
        Host.RunFor(5);
        Assert.Equal(0f, asked.LateralOffset, 2);
        Assert.Equal(3.5f, asked.Position.X, 1);
    }
}
