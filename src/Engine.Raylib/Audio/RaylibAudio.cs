using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lanecraft.Engine.Raylib.Audio;

/// <summary>
/// The audio device behind the engine's software mixer: one stereo float stream at the mixer's rate, refilled
/// from the mixer a block at a time whenever the device has played one. Created only when the device opened;
/// without one the engine keeps no output and the game runs silent.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    /// <summary>Frames per device buffer (two are queued): about 46 ms, enough to ride out a 30 fps frame.</summary>
    private const int BlockFrames = 2048;

    /// <summary>At most this many blocks a frame, in case a device asks faster than real time.</summary>
    private const int MaxBlocksPerFrame = 4;

    private readonly GameEngine m_engine;
    private readonly AudioStream m_stream;
    private readonly float[] m_block = new float[BlockFrames * 2];

    private RaylibAudio(GameEngine engine, AudioStream stream)
    {
        m_engine = engine;
        m_stream = stream;
    }

    /// <summary>Opens the audio device and becomes the engine's output; null (and a note in the log) when there is no device.</summary>
    public static RaylibAudio? TryStart(GameEngine engine)
    {
        // The game's own line below is all a machine without sound needs to hear about it.
        SoundLibraryQuiet.Silence();
        SetTraceLogLevel(TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (!IsAudioDeviceReady())
        {
            engine.Log.Warning("No audio device; the game runs silent.");
            return null;
        }
        SetAudioStreamBufferSizeDefault(BlockFrames);
        var stream = LoadAudioStream(AudioSystem.SampleRate, 32, 2);
        if (!IsAudioStreamValid(stream))
        {
            engine.Log.Warning("The audio device gave no stream; the game runs silent.");
            CloseAudioDevice();
            return null;
        }
        var audio = new RaylibAudio(engine, stream);
        engine.Audio.Output = audio;
        PlayAudioStream(stream);
        return audio;
    }

    public void Pump(AudioSystem audio, int framesElapsed)
    {
        for (int i = 0; i < MaxBlocksPerFrame && IsAudioStreamProcessed(m_stream); i++)
        {
            audio.Mixer.Render(m_block);
            fixed (float* p = m_block) UpdateAudioStream(m_stream, p, BlockFrames);
        }
    }

    public void Dispose()
    {
        if (m_engine.Audio.Output == this) m_engine.Audio.Output = null;
        StopAudioStream(m_stream);
        UnloadAudioStream(m_stream);
        CloseAudioDevice();
    }
}
