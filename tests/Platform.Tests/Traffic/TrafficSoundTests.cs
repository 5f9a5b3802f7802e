/*
 * Checks which sounds the traffic makes for a listener at a given place: engine voices for the
 * nearest cars and ticks at a pedestrian crossing. Each test moves the listener, runs the host for
 * a while, then reads the components and the mixer. The audio output is kept in memory.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Platform.Audio;
using Lanecraft.Platform.Traffic;
using Lanecraft.TestKit;

namespace Lanecraft.Platform.Tests.Traffic;

public sealed class TrafficSoundTests : EngineTest
{
    /// <summary>
    /// The test class is constructed anew for each test, so the mixer and the output are in place
    /// before any sound component is added.
    /// </summary>
    public TrafficSoundTests()
    {
        InGameMixer.Register(Engine.Resources);
        Engine.Audio.Output = new MemoryAudioOutput(5);
    }

    [Fact]
    public void OnlyTheNearestFewCarsAreHeardAndTheVoicesMoveOnWithTheListener()
    {
        var (network, manager) = TestRoads.Scene(Engine, TestRoads.Crossroad(JunctionKind.Signals));
        var cars = new List<TrafficAgent>();
        // Twelve cars queued on the northbound approach, eight metres apart, standing.
        for (int i = 0; i < 12; i++) cars.Add(TestRoads.Car(network, manager, 0, 10f + 8f * i, 0f));
        var voices = new GameObject(Engine, "CitySound").AddComponent<TrafficEngineVoices>();
        voices.Manager = manager;
        Engine.Audio.ListenerPosition = cars[0].Position;
        Host.RunFor(0.5);

        var heard = Heard(voices);
        Assert.Equal(TrafficEngineVoices.VoiceCount, heard.Count);
        // Compared as sets, since it doesn't matter which voice slot plays which car.
        Assert.Equal(cars.OrderBy(c => Vector3.Distance(c.Position, cars[0].Position)).Take(TrafficEngineVoices.VoiceCount).ToHashSet(), heard);
        Assert.Equal(TrafficEngineVoices.VoiceCount, Engine.Audio.Mixer.PlayingCount);

        // Walk to the far end of the queue: the voices follow the cars there, the first cars fall silent.
        Engine.Audio.ListenerPosition = cars[^1].Position;
        Host.RunFor(0.5);
        Assert.Contains(cars[^1], Heard(voices));
        // The number of voices is fixed, so reaching the far end of the queue means taking voices
        // from the first cars.
        Assert.DoesNotContain(cars[0], Heard(voices));

        // Nobody near: no voice plays.
        Engine.Audio.ListenerPosition = new Vector3(500f, 0f, 500f);
        Host.RunFor(0.5);
        Assert.Empty(Heard(voices));
        Assert.Equal(0, Engine.Audio.Mixer.PlayingCount);
    }

    [Fact]
    public void TheCrossingTicksSlowlyWhilePeopleWaitAndQuicklyWhileTheyWalk()
    {
        var (network, _) = TestRoads.Scene(Engine, TestRoads.Crossroad(JunctionKind.Signals));
        var light = TestRoads.RedForNorth(Engine, network);
        var ticks = new GameObject(Engine, "CitySound").AddComponent<CrossingTicks>();
        ticks.Tick = new AudioClip("Tick", new float[3500]); // long enough to be seen playing at the end of a frame
        Engine.Audio.ListenerPosition = new Vector3(5f, 0f, 5f);
        var source = ticks.GetComponent<AudioSource>()!;

        // Counts starts of the source by looking for a change from silent to playing after each
        // frame. A tick already sounding when the count begins is counted too.
        int Count(double seconds)
        {
            int started = 0;
            bool was = false;
            for (int i = 0; i < seconds * 60; i++)
            {
                Host.RunFrames(1);
                if (source.IsPlaying && !was) started++;
                was = source.IsPlaying;
            }
            return started;
        }

        // The northbound arms are red and the eastbound green: people cross the northbound road.
        int walking = Count(3.0);
        Assert.True(ticks.Walk);
        Assert.Same(light, ticks.Heard);
        // One group's full turn is skipped. With the 3 s already counted, the next count begins
        // about 3 s into the northbound green.
        Host.RunFor(light.GreenTime + light.AmberTime + light.AllRedTime);
        int waiting = Count(3.0);
        Assert.False(ticks.Walk);
        // Over 3 s this allows 5 to 6.7 ticks a second while walking, against roughly one a second
        // while waiting.
        Assert.InRange(walking, 15, 20);
        Assert.InRange(waiting, 2, 4);

        Engine.Audio.ListenerPosition = new Vector3(200f, 0f, 200f);
        // Lets a tick that is still sounding run out, or the count below would take it for a new
        // one.
        Host.RunFor(1.0);
        Assert.Equal(0, Count(2.0));
    }

    private static HashSet<TrafficAgent> Heard(TrafficEngineVoices voices)
    {
        var heard = new HashSet<TrafficAgent>();
        for (int i = 0; i < TrafficEngineVoices.VoiceCount; i++)
        {
            if (voices.HeardCar(i) is { } car) heard.Add(car);
        }
        return heard;
    }
}
