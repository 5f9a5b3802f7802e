/*
 * Runs particle systems in simulated time and checks how many particles live, how old they are and
 * where they sit. Make sets up each system, the host advances the time, and the tests read the
 * result through ParticleCount or a buffer filled by GetParticles.
 */
using System.Numerics;
using Lanecraft.TestKit;

namespace Lanecraft.Engine.Tests.Rendering;

public class ParticleSystemTests : EngineTest
{
    /// <summary>
    /// The default life of 10 s outlasts the runs that rely on it, so the count there equals what
    /// was emitted.
    /// </summary>
    private ParticleSystem Make(float rate, float lifetime = 10f)
    {
        var ps = Create("fx").AddComponent<ParticleSystem>();
        ps.EmissionRate = rate;
        ps.StartLifetime = lifetime;
        ps.MaxParticles = 500;
        return ps;
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 30)]
    [InlineData(1.3f, 78)]
    public void TheMultiplierScalesEmission(float multiplier, int expected)
    {
        var ps = Make(60f);
        ps.EmissionRateMultiplier = multiplier;
        Host.RunFor(1.0);
        Assert.InRange(ps.ParticleCount, expected - 2, expected + 1);
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifeAndNeverExceedTheMaximum()
    {
        var ps = Make(100f, lifetime: 0.5f);
        // Without the cap about 100 × 0.5 = 50 particles would be alive, so a count of 20 comes
        // from the maximum.
        ps.MaxParticles = 20;
        Host.RunFor(2.0);
        Assert.Equal(20, ps.ParticleCount);
        ps.Stop();
        Host.RunFor(0.6);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void PausedParticlesFreezeAndWrittenPositionsStick()
    {
        var ps = Make(30f);
        Host.RunFor(0.5);
        var buffer = new Particle[ps.MaxParticles];
        int n = ps.GetParticles(buffer);
        Assert.True(n > 5);

        // Giving each particle a different x also shows that the order survives the round trip.
        for (int i = 0; i < n; i++) buffer[i].Position = new Vector3(i, 1f, 0f);
        ps.SetParticles(buffer, n);
        ps.Pause();
        Host.RunFor(0.5);

        var after = new Particle[ps.MaxParticles];
        Assert.Equal(n, ps.GetParticles(after));
        for (int i = 0; i < n; i++) Assert.Equal(new Vector3(i, 1f, 0f), after[i].Position);
        Assert.True(ps.IsPaused);

        ps.Play();
        Host.RunFor(0.1);
        Assert.True(ps.ParticleCount > n);
    }

    [Fact]
    public void AgeRunsFromZeroToOne()
    {
        var ps = Make(0f, lifetime: 2f);
        // With a rate of zero this is the sole particle, and 0.5 s of a 2 s life gives an age of
        // 0.25.
        ps.Emit(1);
        Host.RunFor(0.5);
        var buffer = new Particle[1];
        ps.GetParticles(buffer);
        Assert.Equal(0.25f, buffer[0].NormalizedAge, 2);
    }
}
