using Lanecraft.Engine;
using Lanecraft.Platform.Sky;

namespace Lanecraft.Game.Environment;

/// <summary>Lets the clouds of the sky on the same object come and go: clear to overcast and back in about ten and a half minutes of real time.</summary>
public sealed class CloudCoverageChange : Component
{
    private TimeOfDaySky? sky;

    protected override void OnCreate() => sky = GetComponent<TimeOfDaySky>();

    protected override void OnUpdate()
    {
        if (sky is null) return;
        sky.CloudCoverage = (MathF.Sin((float)(Time.UnscaledTime / 100.0)) + 1f) * 0.5f;
    }
}
