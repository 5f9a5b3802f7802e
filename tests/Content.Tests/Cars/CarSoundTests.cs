/*
 * Checks the sounds of a car against its driving state: engine note, starter, gear shift, tyre
 * squeal and indicator relay. The constructor puts an in-memory output behind the engine's audio,
 * so loudness can be measured from the rendered samples. The other checks step the car frame by
 * frame and read its sound components, or look through the AudioSources on an object with Sources
 * and Playing to find which clip is running.
 */
using Lanecraft.Content.Audio;
using Lanecraft.Content.Cars;
using Lanecraft.Engine;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Content.Tests.Cars;

public sealed class CarSoundTests : CarTest
{
    private readonly MemoryAudioOutput m_output = new(30);

    /// <summary>
    /// The base constructor runs first, so Engine exists here, and the output is in place before a
    /// test spawns a car.
    /// </summary>
    public CarSoundTests() => Engine.Audio.Output = m_output;

    [Fact]
    public void EveryCarOfTheLineUpHasAnEngineOfItsOwnAndAHorn()
    {
        var characters = new List<EngineCharacter>();
        foreach (var entry in CarCatalogue.Entries)
        {
            var car = Spawn(entry.VehicleName);
            var engine = car.GetComponentInChildren<VehicleEngineSound>()!;
            Assert.Equal(CarSounds.EngineOf(entry.VehicleName), engine.Note.Character);
            Assert.NotNull(engine.Sounds.Horn);
            Assert.NotNull(car.GetComponentInChildren<VehicleRoadSound>());
            characters.Add(engine.Note.Character);
            // Cars are spawned on the same spot, so the last one has to be gone before the next
            // appears.
            Engine.Destroy(car.GameObject);
            Host.RunFrames(1);
        }
        Assert.Equal(characters.Count, characters.Distinct().Count());
    }

    [Fact]
    public void TheStarterCranksTheNoteFollowsTheRevsAndFadesWhenTheEngineStops()
    {
        var car = Spawn();
        var sound = car.GetComponentInChildren<VehicleEngineSound>()!;
        // The car spawns with its engine running, so it is stopped first to make the later
        // StartEngine a real start.
        car.KillEngine();
        Drive(1.0);
        Assert.False(sound.Source!.IsPlaying);

        car.StartEngine();
        Drive(0.1);
        Assert.True(Playing(sound.GameObject, "Starter"));
        Drive(1.0);
        Assert.True(car.EngineRunning);
        car.HandbrakeInput = 0f;
        car.GasInput = 1f;
        int shifts = 0;
        bool wasShifting = false;
        for (int i = 0; i < 400; i++)
        {
            // Moved along before each frame; a listener left at the start would hear the car fade
            // with distance and spoil the loudness check below.
            Engine.Audio.ListenerPosition = car.Transform.Position - car.Transform.Forward * 6f; // where a chase camera sits
            Host.RunFrames(1);
            Assert.Equal(car.EngineRPM, sound.Note.Rpm);
            // Counts a shift on the frame where ChangingGear turns true, not on the frames it
            // stays true. The extra frame gives the shift sound time to start, and wasShifting is
            // read after it.
            if (car.ChangingGear && !wasShifting)
            {
                shifts++;
                Host.RunFrames(1);
                Assert.True(Playing(sound.GameObject, "GearShift"));
            }
            wasShifting = car.ChangingGear;
        }
        Assert.True(shifts >= 1, "no gear change in 8 s of full throttle");
        // Takes the tail of the recording, when the car is at full throttle and the starter is
        // long over.
        var pulling = AudioLevels.Measure(m_output.Samples[^(AudioSystem.SampleRate * 2)..]);
        Assert.True(pulling.RmsDbfs > -30, $"full throttle sounds at {pulling.RmsDbfs:0.0} dBFS");

        car.KillEngine();
        Drive(1.0);
        Assert.False(sound.Source!.IsPlaying);
    }

    [Fact]
    public void TyresSquealInASlideAndNotOnAStraightRoad()
    {
        var car = Spawn();
        var road = car.GetComponentInChildren<VehicleRoadSound>()!;
        car.HandbrakeInput = 0f;
        car.CruiseSpeed = 60f;
        float straight = 0f;
        for (int i = 0; i < 500; i++)
        {
            Host.RunFrames(1);
            // The first six seconds, 300 frames of 0.02 s, go to reaching 60 km/h, where wheelspin
            // could count as slip. After that the slip has to be exactly zero.
            if (i > 300) straight = MathF.Max(straight, road.Road.Slip);
        }
        Assert.Equal(0f, straight);
        // 60 km/h is 16.7 m/s, so this shows that the silence above was measured on a moving car.
        Assert.True(road.Road.Speed > 14f);

        // Cruise control is switched off so that it does not work against the handbrake.
        car.CruiseSpeed = 0f;
        car.SteerInput = 1f;
        car.HandbrakeInput = 1f;
        float slide = 0f;
        for (int i = 0; i < 60; i++)
        {
            Host.RunFrames(1);
            slide = MathF.Max(slide, road.Road.Slip);
        }
        Assert.True(slide > 0.3f, $"a handbrake turn at 60 km/h squeals at {slide:0.00}");
    }

    [Fact]
    public void TheBlinkerTicksAsItsLampsLightAndTocksAsTheyGoOut()
    {
        var car = Spawn();
        var cabin = car.GetComponentInChildren<VehicleCabinSound>()!.GameObject;
        var heard = new List<string>();
        car.IndicatorsOn = IndicatorsOn.Left;
        for (int i = 0; i < 200; i++)
        {
            Host.RunFrames(1);
            // A source counts as started when its playback time is no more than one frame, with a
            // small margin for rounding. Without that limit a clip lasting several frames would be
            // heard several times.
            foreach (var source in Sources(cabin))
            {
                // Started this frame.
                if (source.IsPlaying && source.PlaybackTime <= Host.FrameTime + 1e-4f && source.Clip is { } clip) heard.Add(clip.Name);
            }
        }
        // 4 s of blinking at 1.5 blinks a second: six ticks, each followed by its tock.
        Assert.InRange(heard.Count(n => n == "RelayOn"), 5, 7);
        // 200 frames are 4 s, and 4 x 1.5 gives 6; one either way allows for where the window cuts
        // the blink cycle.
        Assert.InRange(heard.Count(n => n == "RelayOff"), 5, 7);
        car.IndicatorsOn = IndicatorsOn.Off;
        Drive(1.0);
        Assert.False(Playing(cabin, "RelayOn") || Playing(cabin, "RelayOff"));
    }

    private static List<AudioSource> Sources(GameObject go)
    {
        var sources = new List<AudioSource>();
        go.GetComponents(sources);
        return sources;
    }

    /// <summary>
    /// A source without a clip has a null name and so matches no clip asked for.
    /// </summary>
    private static bool Playing(GameObject go, string clip) => Sources(go).Exists(s => s.IsPlaying && s.Clip?.Name == clip);
}
