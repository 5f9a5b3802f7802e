/*
 * Tests the sky component: sun position, light, clouds, the wrapping hour and the clock that moves
 * it. MakeSky builds a sky at a given hour and refreshes it once. Setting a property does not
 * update the light by itself; that takes a call to Refresh or an engine frame, and the tests use
 * both ways. Results are read from the sky, from the engine's shared lighting and from the Skybox
 * on the same object.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Platform.Sky;
using Lanecraft.TestKit;

namespace Lanecraft.Platform.Tests.Sky;

public class TimeOfDaySkyTests : EngineTest
{
    private TimeOfDaySky MakeSky(float hour, bool clock = false)
    {
        var go = Create("Sky");
        var sky = go.AddComponent<TimeOfDaySky>();
        sky.Hour = hour;
        if (clock) go.AddComponent<TimeOfDayClock>();
        // Refresh comes after the hour is set, so the caller gets a sky already computed for that
        // hour.
        sky.Refresh();
        return sky;
    }

    // Latitude 50°, declination 12°: the sun rises a little before 5 and sets a little after 19.
    [Theory]
    [InlineData(0f, true, -40f, -26f)]
    [InlineData(3f, true, -20f, -8f)]
    [InlineData(4.5f, true, -5f, 0f)]
    [InlineData(5.5f, false, 0f, 8f)]
    [InlineData(8f, false, 20f, 30f)]
    [InlineData(12f, false, 51.5f, 52.5f)]
    [InlineData(16f, false, 25f, 32f)]
    [InlineData(18.5f, false, 0f, 8f)]
    [InlineData(19.5f, true, -5f, 0f)]
    [InlineData(22f, true, -26f, -18f)]
    public void NightFlagAndSunAltitudeOverADay(float hour, bool night, float minAltitude, float maxAltitude)
    {
        var sky = MakeSky(hour);
        Assert.Equal(night, sky.IsNight);
        // At noon the sun stands at 90 - 50 + 12 = 52 degrees, and at midnight at 50 + 12 - 90 =
        // -28, inside the first and the noon range.
        Assert.InRange(sky.SunAltitude, minAltitude, maxAltitude);
    }

    [Fact]
    public void TheSunRisesInTheEastStandsSouthAtNoonAndSetsInTheWest()
    {
        var morning = SkyModel.SunDirection(7f, 50f, 12f);
        var noon = SkyModel.SunDirection(12f, 50f, 12f);
        var evening = SkyModel.SunDirection(17f, 50f, 12f);
        Assert.True(morning.X > 0.5f);
        // East is positive X and south is negative Z, so at noon X is close to zero.
        Assert.True(noon.Z < 0f && MathF.Abs(noon.X) < 1e-4f);
        Assert.True(evening.X < -0.5f);
        // Hours 7 and 17 are both five hours from noon, so the heights must agree.
        Assert.Equal(morning.Y, evening.Y, 4); // symmetric about noon
    }

    [Fact]
    public void TheSkyLightsTheWorldAndDimsAtNight()
    {
        var sky = MakeSky(12f);
        var lighting = Engine.Lighting;
        Assert.True(Vector3.Dot(lighting.SunDirection, sky.SunDirection) < -0.99f); // light travels away from the sun
        // The day's values are kept as plain numbers because the same lighting object is read
        // again after the change to night.
        float dayLight = lighting.SunColor.R + lighting.SunColor.G + lighting.SunColor.B;
        float dayAmbient = lighting.AmbientColor.G;

        sky.Hour = 1f;
        Assert.False(sky.IsNight); // not recomputed yet
        sky.Refresh();
        Assert.True(sky.IsNight);
        Assert.True(lighting.SunColor.R + lighting.SunColor.G + lighting.SunColor.B < dayLight * 0.5f);
        Assert.True(lighting.AmbientColor.G < dayAmbient * 0.5f);
        Assert.True(lighting.SunDirection.Y < 0f); // moonlight still comes from above
        Assert.True(GetSkybox(sky).StarBrightness > 0.5f);
    }

    [Fact]
    public void CloudsDimTheSunAndReachTheSkyDrawing()
    {
        var sky = MakeSky(12f);
        float clear = sky.LightIntensity;
        sky.CloudCoverage = 1f;
        // No Refresh here: the test shows that an ordinary frame carries the new coverage to the
        // light and the skybox.
        Host.RunFrames(1); // picked up at the end of the frame
        Assert.True(sky.LightIntensity < clear * 0.6f);
        Assert.Equal(1f, GetSkybox(sky).CloudCoverage);
        sky.CloudCoverage = 3f;
        // The setter limits the value at once, with no frame in between.
        Assert.Equal(1f, sky.CloudCoverage);
    }

    [Theory]
    [InlineData(23.5f, 1f, 0.5f)]
    [InlineData(24f, 0f, 0f)]
    [InlineData(-1f, 0f, 23f)]
    public void TheHourWrapsAroundTheDay(float start, float add, float expected)
    {
        var sky = MakeSky(start);
        // The sum goes through the setter, which wraps it: 23.5 + 1 = 24.5 becomes 0.5, and -1
        // becomes 23. With nothing added, the start value has been wrapped already.
        sky.Hour += add;
        Assert.Equal(expected, sky.Hour, 3);
    }

    [Fact]
    public void TheClockAdvancesTheHourByTheDayLengthAndCanBeRemoved()
    {
        var sky = MakeSky(10f, clock: true);
        var clock = sky.GetComponent<TimeOfDayClock>()!;
        clock.DayLengthInMinutes = 24f; // one game hour per real minute
        // Thirty seconds are half a real minute, so the hour moves from 10 to 10.5.
        Host.RunFor(30.0);
        Assert.Equal(10.5f, sky.Hour, 2);

        Engine.Destroy(clock);
        Host.RunFor(30.0);
        // The sky does not move its own hour; with the clock gone it stays where it was.
        Assert.Equal(10.5f, sky.Hour, 2);
    }

    [Fact]
    public void TheSunObjectFacesTheSunAndTheInstanceGoesWithItsObject()
    {
        var sky = MakeSky(9f);
        var sun = Create("Sun");
        sky.SunTransform = sun.Transform;
        sky.Refresh();
        // The object's forward points towards the sun, the opposite of the lighting's direction,
        // which follows the light.
        Assert.True(Vector3.Dot(sun.Transform.Forward, sky.SunDirection) > 0.999f);

        Assert.Same(sky, TimeOfDaySky.Instance);
        Engine.Destroy(sky.GameObject);
        Assert.Null(TimeOfDaySky.Instance);
    }

    /// <summary>
    /// MakeSky adds no Skybox, so finding one here relies on the sky component bringing its own.
    /// </summary>
    private static Skybox GetSkybox(TimeOfDaySky sky) => sky.GetComponent<Skybox>()!;
}
