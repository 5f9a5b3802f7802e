/*
 * Tests the engine note by rendering it to sample arrays and measuring the result, with no sound
 * device involved. Note builds a generator with a fixed idle and volume, the test sets revs, load
 * or limiter, and Render pulls the samples through Fill. PitchEstimator, AudioLevels, BiggestJump
 * and Flutter then turn the samples into numbers to compare. Thresholds are mostly relative to a
 * second rendering, so a change of overall loudness alone should not upset them.
 */
using Lanecraft.Engine;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Platform.Tests.Audio;

public class EngineNoteTests
{
    private const int Rate = AudioSystem.SampleRate;

    [Theory]
    [InlineData(4, 800f)]
    [InlineData(4, 3000f)]
    [InlineData(4, 6500f)]
    [InlineData(3, 2200f)]
    [InlineData(6, 4000f)]
    [InlineData(8, 1500f)]
    [InlineData(8, 6000f)]
    public void TheNotesPitchIsTheFiringFrequencyOfTheRevs(int cylinders, float rpm)
    {
        var note = Note(new EngineCharacter(cylinders, 380f, 0.5f, cylinders == 8 ? 0.6f : 0f, 0.3f, 0f, 1f));
        note.Rpm = rpm;
        note.Load = 0.6f;
        var sound = Render(note, 0.5f);
        // Each cylinder fires once in two turns of the crank: 3000 rpm is 50 turns a second, so
        // four cylinders give 50 * 4 / 2 = 100 Hz.
        float expected = rpm / 60f * cylinders / 2f;
        Assert.Equal(expected, note.FiringFrequency, 2);
        AssertPitch(expected, sound[^9000..]);
        Assert.All(sound, s => Assert.InRange(s, -1f, 1f));
    }

    [Fact]
    public void ThePitchGlidesWithTheRevsWithoutAJumpAndSettlesOnThem()
    {
        var steady = Note(EngineCharacter.Default);
        steady.Rpm = 5000f;
        steady.Load = 1f;
        // Even a steady note moves from sample to sample, so its steepest step at the sweep's top
        // revs and load is the yardstick for the sweep.
        float steadyJump = BiggestJump(Render(steady, 0.3f));

        var note = Note(EngineCharacter.Default);
        note.Load = 1f;
        var buffer = new float[512];
        var sweep = new List<float>();
        // From 1000 to 5000 rpm in a second and a half, as a car pulling through a gear does, then held.
        for (int block = 0; block < 150; block++)
        {
            // The revs reach 5000 at block 129 and stay there to block 149. Those 21 blocks hold
            // 10752 samples, so the last 9000 measured below all lie in the held part.
            note.Rpm = 1000f + 4000f * MathF.Min(block / 129f, 1f);
            note.Fill(buffer, Rate);
            sweep.AddRange(buffer);
        }
        Assert.True(BiggestJump(sweep.ToArray()) < steadyJump * 1.5f, "the note jumps somewhere in the sweep");
        AssertPitch(note.FiringFrequency, sweep.ToArray()[^9000..]);
    }

    [Fact]
    public void PullOverrunAndTheLimiterSoundDifferent()
    {
        double Level(float load, bool limiter, out double flutter)
        {
            var note = Note(EngineCharacter.Default);
            note.Rpm = 4000f;
            note.Load = load;
            note.Limiter = limiter;
            // The first half second is dropped, so the start of the note does not count as flutter
            // or pull the level down.
            var sound = Render(note, 1f)[(Rate / 2)..];
            flutter = Flutter(sound);
            return AudioLevels.Measure(sound).RmsDbfs;
        }

        double pull = Level(1f, false, out double steady);
        double overrun = Level(0f, false, out _);
        double limiter = Level(1f, true, out double cut);
        Assert.True(pull - overrun > 6, $"pull {pull:0.0} dB against overrun {overrun:0.0} dB");
        // Both figures are spreads in decibels at the same revs and load, so the limiter is the
        // one difference between them.
        Assert.True(cut > steady * 3, $"the limiter's level swings by {cut:0.00} against {steady:0.00} without it");
        Assert.True(limiter < pull, "the fuel cut takes some of the sound away");
    }

    [Fact]
    public void AtIdleTheRevsHuntALittle()
    {
        var note = Note(EngineCharacter.Default);
        note.Rpm = 800f;
        var sound = Render(note, 2f);
        var pitches = new List<float>();
        // Pitch is taken in overlapping windows of 6000 samples, an eighth of a second apart,
        // leaving out the first half second.
        for (int start = Rate / 2; start + 6000 <= sound.Length; start += Rate / 8)
            pitches.Add(PitchEstimator.Estimate(sound.AsSpan(start, 6000), Rate, 15f, 400f));
        // At 800 rpm four cylinders fire at 800 / 60 * 4 / 2 = 26.67 Hz. The spread must therefore
        // lie between about 0.13 and 1.33 Hz: enough to show hunting, too little to sound like a
        // change of revs.
        float spread = (pitches.Max() - pitches.Min()) / 26.67f;
        Assert.InRange(spread, 0.005f, 0.05f);
    }

    private static EngineNoteGenerator Note(EngineCharacter character) =>
        new() { Character = character, IdleRpm = 800f, Volume = 0.8f };

    private static float[] Render(EngineNoteGenerator note, float seconds)
    {
        var sound = new float[(int)(seconds * Rate)];
        // The last block may be shorter than 512 samples. The same generator fills block after
        // block, so the array holds one continuous note.
        for (int i = 0; i < sound.Length; i += 512) note.Fill(sound.AsSpan(i, Math.Min(512, sound.Length - i)), Rate);
        return sound;
    }

    private static void AssertPitch(float expected, float[] sound, float tolerance = 0.02f)
    {
        // The search range has to hold each expected pitch; the highest here is 400 Hz, from eight
        // cylinders at 6000 rpm.
        float measured = PitchEstimator.Estimate(sound, Rate, 15f, 800f);
        Assert.InRange(measured, expected * (1f - tolerance), expected * (1f + tolerance));
    }

    private static float BiggestJump(float[] sound)
    {
        float biggest = 0f;
        for (int i = 1; i < sound.Length; i++) biggest = MathF.Max(biggest, MathF.Abs(sound[i] - sound[i - 1]));
        return biggest;
    }

    /// <summary>How much the level swings from one 10 ms stretch to the next (0 for a steady sound).</summary>
    private static double Flutter(float[] sound)
    {
        // The result is the standard deviation of the stretches' decibel levels. A remainder
        // shorter than a stretch is left out, and the sound must hold at least one stretch, since
        // averaging an empty list throws.
        const int stretch = Rate / 100;
        var levels = new List<double>();
        for (int i = 0; i + stretch <= sound.Length; i += stretch) levels.Add(AudioLevels.Measure(sound.AsSpan(i, stretch)).RmsDbfs);
        double mean = levels.Average();
        return Math.Sqrt(levels.Sum(l => (l - mean) * (l - mean)) / levels.Count);
    }
}
