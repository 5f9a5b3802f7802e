/*
 * Checks the quality levels and the render scale that a requested resolution turns into. The level
 * tests work on the engine's own Quality object, the scale tests on a Screen whose native width is
 * set before the request, because the scale is the requested width divided by the native one.
 */
using Lanecraft.TestKit;

namespace Lanecraft.Engine.Tests.Rendering;

public class QualitySettingsTests : EngineTest
{
    [Theory]
    [InlineData(0, 150f, false, false, 0)]
    [InlineData(1, 250f, false, true, 0)]
    [InlineData(2, 400f, true, true, 2)]
    [InlineData(7, 1000f, true, true, 4)]
    public void EachLevelSetsDistanceFogShadowsAndAntiAliasing(int level, float distance, bool fog, bool shadows, int aa)
    {
        var q = Engine.Quality;
        q.SetQualityLevel(level, applyExpensiveChanges: true);

        Assert.Equal(level, q.Level);
        Assert.Equal(distance, q.DrawDistance);
        Assert.Equal(fog, q.Fog);
        Assert.Equal(shadows, q.Shadows);
        Assert.Equal(aa, q.AntiAliasing);
    }

    [Fact]
    public void CheapChangesKeepTheAntiAliasingAndUnknownLevelsAreIgnored()
    {
        var q = Engine.Quality;
        q.SetQualityLevel(7, true);
        // Level 0 on its own means no anti-aliasing, so the 4 left from level 7 shows that the
        // expensive part was skipped while the draw distance did change.
        q.SetQualityLevel(0, applyExpensiveChanges: false);
        Assert.Equal(4, q.AntiAliasing);
        Assert.Equal(150f, q.DrawDistance);

        q.SetQualityLevel(5, true);
        Assert.Equal(0, q.Level);
        Assert.True(Logged(LogLevel.Warning, "Unknown quality level 5; keeping level 0."));
    }

    [Theory]
    [InlineData(1152, 1920, 0.6f)]
    [InlineData(1800, 2400, 0.75f)]
    [InlineData(2400, 2400, 1f)]
    [InlineData(100, 2400, 0.25f)]
    public void AResolutionRequestBecomesTheRenderScale(int width, int native, float scale)
    {
        var screen = Engine.Screen;
        screen.NativeWidth = native;
        screen.SetResolution(width, width * 9 / 16, fullScreen: true);
        Assert.Equal(scale, screen.RenderScale, 3);
    }

    [Fact]
    public void APinnedRenderScaleOutlastsResolutionRequests()
    {
        var screen = new Screen { NativeWidth = 1920, NativeHeight = 1080 };
        screen.PinRenderScale(0.5f);
        // A request for the full native width would give a scale of 1 if the pin did not hold.
        screen.SetResolution(1920, 1080, fullScreen: true);
        Assert.Equal(0.5f, screen.RenderScale);
        Assert.True(screen.RenderScalePinned);
    }
}
