using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Sky;

namespace Lanecraft.Game.Tests;

/// <summary>A lesson loads the city and the gameplay scene together: the session's sky alone lights the world.</summary>
public sealed class SkyOwnershipTests : RealScenesTest
{
    public SkyOwnershipTests()
        : base(realCity: true)
    {
    }

    [Fact]
    public void In_a_lesson_the_gameplay_sky_drives_the_light_the_city_lamps_and_its_windows()
    {
        StartFirstLesson();
        Host.RunFrames(2);

        var skies = new List<TimeOfDaySky>();
        Engine.FindObjectsOfType(skies);
        var sky = Assert.Single(skies);
        Assert.Equal(LevelLoader.GameplayScene, sky.GameObject.Scene!.Name);
        Assert.Same(sky, TimeOfDaySky.Instance);
        // The hour the session picked is the one the world is lit by.
        Assert.Equal(sky.LightColor * sky.LightIntensity, Engine.Lighting.SunColor);

        var lamps = Engine.FindObjectOfType<Lanecraft.Game.Environment.EnableRendererAtNight>()!.Renderers;
        var windows = Engine.FindObjectOfType<Lanecraft.Game.Environment.DayNightTexturesChange>()!;
        Assert.NotEmpty(lamps);
        foreach (float hour in new[] { 22f, 13f })
        {
            sky.Hour = hour;
            Host.RunFrames(121);
            Assert.Equal(sky.LightColor * sky.LightIntensity, Engine.Lighting.SunColor);
            Assert.All(lamps, l => Assert.Equal(sky.IsNight, l.Enabled));
            Assert.Equal(sky.IsNight, windows.isNightTextures);
        }
    }
}
