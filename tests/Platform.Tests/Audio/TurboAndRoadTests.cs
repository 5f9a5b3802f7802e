/*
 * Tests the turbo and road noise generators by filling buffers and comparing RMS levels in
 * decibels. Both generators carry state from one Fill to the next, so each test sets its inputs,
 * renders block by block, and changes an input partway where it wants an event.
 */
using Lanecraft.Engine;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Platform.Tests.Audio;

public class TurboAndRoadTests
{
    private const int Rate = AudioSystem.SampleRate;

    [Theory]
    [InlineData(0.8f, true)]
    [InlineData(0.1f, false)] // too little boost to vent
    public void TheBlowOffValveVentsWhenTheThrottleShutsOnBoost(float boost, bool vents)
    {
        var turbo = new TurboGenerator { Boost = boost, Throttle = 1f };
        var buffer = new float[512];
        // The buffer is overwritten each time, so the whistle is measured on the fortieth block
        // alone.
        for (int i = 0; i < 40; i++) turbo.Fill(buffer, Rate);
        double whistle = AudioLevels.Measure(buffer).RmsDbfs;
        turbo.Throttle = 0f;
        // Two blocks pass after the throttle shuts, and the level below is that of the second.
        turbo.Fill(buffer, Rate);
        turbo.Fill(buffer, Rate);
        Assert.Equal(vents, turbo.Venting);
        if (vents) Assert.True(AudioLevels.Measure(buffer).RmsDbfs > whistle + 3, "the vent is louder than the whistle");
    }

    [Fact]
    public void TheRoadGetsLouderWithSpeedRumblesOnGrassAndThumpsAtAKerb()
    {
        double Level(float speed, float rough, bool kerb = false)
        {
            var road = new RoadNoiseGenerator { Speed = speed, Rough = rough };
            var sound = new float[Rate / 2];
            for (int i = 0; i < sound.Length; i += 512)
            {
                // The kerb is struck at sample 10240, exactly where the measured stretch of eight
                // blocks begins, so the thump falls inside it.
                if (kerb && i == 512 * 20) road.Thump(1f);
                road.Fill(sound.AsSpan(i, Math.Min(512, sound.Length - i)), Rate);
            }
            return AudioLevels.Measure(sound.AsSpan(512 * 20, 512 * 8)).RmsDbfs;
        }

        Assert.Equal(AudioLevels.SilenceDbfs, Level(0f, 0f));
        // A rise of 6 dB is about double the amplitude.
        Assert.True(Level(28f, 0f) > Level(14f, 0f) + 6, "twice the speed, much more tyre and wind noise");
        Assert.True(Level(14f, 1f) > Level(14f, 0f) + 3, "grass rumbles louder than asphalt rolls");
        Assert.True(Level(14f, 0f, kerb: true) > Level(14f, 0f) + 6, "a kerb strike thumps");
    }
}
