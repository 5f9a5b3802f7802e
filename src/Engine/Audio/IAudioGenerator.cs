namespace Lanecraft.Engine;

/// <summary>Sound made on the fly (a car's engine note). Filled on the main thread, a block at a time.</summary>
public interface IAudioGenerator
{
    /// <summary>Writes the next samples (mono, −1..1).</summary>
    void Fill(Span<float> buffer, int sampleRate);
}
