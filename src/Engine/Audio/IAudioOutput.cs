namespace Lanecraft.Engine;

/// <summary>Where the mixed sound goes once a frame: an audio device, or memory in a headless capture.</summary>
public interface IAudioOutput
{
    /// <summary>
    /// Takes the sound of a frame: renders as many stereo frames as it needs through <c>audio.Mixer.Render</c>.
    /// <paramref name="framesElapsed"/> is how many the frame's real time lasted (a device may want more or fewer).
    /// </summary>
    void Pump(AudioSystem audio, int framesElapsed);
}
