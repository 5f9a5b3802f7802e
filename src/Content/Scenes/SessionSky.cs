using Lanecraft.Engine;
using Lanecraft.Game.Environment;
using Lanecraft.Platform.Sky;

namespace Lanecraft.Content.Scenes;

/// <summary>The session's sky: the time of day, clouds that come and go, and the sun's flare in the sky's light colour.</summary>
public static class SessionSky
{
    public static TimeOfDaySky Build(GameEngine engine)
    {
        var go = SceneParts.Object(engine, "Sky");
        var sky = go.AddComponent<TimeOfDaySky>();
        go.AddComponent<CloudCoverageChange>();
        var sun = SceneParts.Object(engine, "Sun", go.Transform);
        var flare = sun.AddComponent<LensFlare>();
        flare.Directional = true;
        flare.Color = sky.LightColor;
        sun.AddComponent<SunFlare>();
        sky.SunTransform = sun.Transform;
        return sky;
    }
}
