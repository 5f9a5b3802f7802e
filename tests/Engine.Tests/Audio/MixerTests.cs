using Lanecraft.TestKit;

namespace Lanecraft.Engine.Tests.Audio;

public class MixerTests : EngineTest
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(12f, 1f)]
    public void SfxSourceFollowsSfxVolume(float decibels, float expectedGain)
    {
        var mixer = NewMixer();
        var source = Create("coin").AddComponent<AudioSource>();
        source.OutputAudioMixerGroup = mixer.FindMatchingGroups("SFX")[0];
        source.Volume = 0.8f;

        Assert.True(mixer.SetFloat("SFXVolume", decibels));

        Assert.Equal(0.8f * expectedGain, source.EffectiveVolume, 3);
        Assert.True(mixer.GetFloat("SFXVolume", out float stored));
        Assert.Equal(Math.Clamp(decibels, -80f, 0f), stored, 3);
    }

    [Fact]
    public void EachParameterDrivesOnlyItsOwnGroup()
    {
        var mixer = NewMixer();
        var ui = mixer.FindMatchingGroups("UI")[0];
        var sfx = mixer.FindMatchingGroups("SFX")[0];
        var music = mixer.FindMatchingGroups("Music")[0];

        mixer.SetFloat("MusicVolume", -80f);
        mixer.SetFloat("UIVolume", -40f);

        Assert.Equal(0f, music.Gain);
        Assert.Equal(0.01f, ui.Gain, 4);
        Assert.Equal(1f, sfx.Gain);
        Assert.False(mixer.SetFloat("Volume", 0f));
        Assert.False(mixer.GetFloat("Volume", out _));
    }

    private static AudioMixer NewMixer()
    {
        var mixer = new AudioMixer("Mixer");
        mixer.AddGroup("UI", "UIVolume");
        mixer.AddGroup("SFX", "SFXVolume");
        mixer.AddGroup("Music", "MusicVolume");
        return mixer;
    }
}
