/*
 * Checks that registering the in-game mixer twice gives one shared instance, which the engine's
 * resources also return by name.
 */
using Lanecraft.Engine;
using Lanecraft.Platform.Audio;
using Lanecraft.TestKit;

namespace Lanecraft.Platform.Tests.Audio;

public class InGameMixerTests : EngineTest
{
    [Fact]
    public void TheMixerIsOneResourceByName()
    {
        var first = InGameMixer.Register(Engine.Resources);
        var again = InGameMixer.Register(Engine.Resources);

        Assert.Same(first, again);
        Assert.Same(first, Engine.Resources.Load<AudioMixer>("InGameMixer"));
        // Order counts as well as names.
        Assert.Equal(new[] { "UI", "SFX", "Music" }, first.FindMatchingGroups("").Select(g => g.Name));
    }
}
