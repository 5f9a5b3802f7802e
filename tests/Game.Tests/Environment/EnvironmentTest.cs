using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Platform.Sky;

namespace Lanecraft.Game.Tests.Environment;

/// <summary>A sky whose sun is put exactly where a test wants it, and a main camera.</summary>
public abstract class EnvironmentTest : GameTest
{
    protected EnvironmentTest() => Host.FrameTime = 1f / 60f;

    protected TimeOfDaySky CreateSky(float sunAltitude = 30f)
    {
        var sky = Create("Sky").AddComponent<TimeOfDaySky>();
        SetSun(sky, sunAltitude);
        return sky;
    }

    /// <summary>Puts the sun at an altitude (degrees); the sky keeps it until its hour or clouds change.</summary>
    protected static void SetSun(TimeOfDaySky sky, float altitude) =>
        typeof(TimeOfDaySky).GetProperty(nameof(TimeOfDaySky.SunAltitude))!.SetValue(sky, altitude);

    protected Camera CreateMainCamera(Vector3 at)
    {
        var go = Create("Main Camera");
        go.Tag = Camera.MainCameraTag;
        go.Transform.Position = at;
        return go.AddComponent<Camera>();
    }

    /// <summary>Runs frames until the frame numbered <paramref name="frame"/> is the next to run.</summary>
    protected void RunUntilFrame(int frame) => Host.RunFrames(frame - Engine.Time.FrameCount);
}
