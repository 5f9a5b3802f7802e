namespace Lanecraft.Engine;

/// <summary>
/// Keeps the mix in memory, exactly as long as the frames that ran: a headless run renders the same sound a
/// player hears, to be written out (<see cref="WaveFile"/>) or measured (<see cref="AudioLevels"/>).
/// </summary>
public sealed class MemoryAudioOutput : IAudioOutput
{
    private float[] m_samples;
    private int m_frames;

    public MemoryAudioOutput(double expectedSeconds = 10) =>
        m_samples = new float[Math.Max(1, (int)(expectedSeconds * AudioSystem.SampleRate)) * 2];

    /// <summary>Stereo frames kept so far.</summary>
    public int Frames => m_frames;

    /// <summary>Left, right, left, … of everything kept so far.</summary>
    public ReadOnlySpan<float> Samples => m_samples.AsSpan(0, m_frames * 2);

    public void Pump(AudioSystem audio, int framesElapsed)
    {
        if (framesElapsed <= 0) return;
        int needed = (m_frames + framesElapsed) * 2;
        if (needed > m_samples.Length) Array.Resize(ref m_samples, Math.Max(needed, m_samples.Length * 2));
        audio.Mixer.Render(m_samples.AsSpan(m_frames * 2, framesElapsed * 2));
        m_frames += framesElapsed;
    }
}
