namespace Lanecraft.Game.Audio;

/// <summary>
/// A loop of music written as patterns: one chord per bar, and for each bar sixteen steps of bass, arpeggio and
/// drums. In a pattern '.' is a rest and '-' holds the note; a digit plays that tone of the bar's chord (the
/// bass an octave down); for the drums 'x' is a hit and 'o' a soft one. The patterns repeat for every bar when
/// they are one bar long.
/// </summary>
public sealed record Song(
    string Name,
    float Bpm,
    Chord[] Chords,
    string Bass,
    string Arpeggio,
    string Kick,
    string Snare,
    string HiHat)
{
    public const int StepsPerBar = 16;

    /// <summary>Levels of the parts, 0..1.</summary>
    public float PadLevel { get; init; } = 0.5f;

    public float ArpeggioLevel { get; init; } = 0.4f;

    public float BassLevel { get; init; } = 0.5f;

    public float DrumLevel { get; init; } = 0.5f;

    /// <summary>How bright the pad is: its filter opens from 0 (dark) to 1.</summary>
    public float PadBrightness { get; init; } = 0.4f;

    public float SecondsPerStep => 60f / Bpm / 4f;

    /// <summary>The pattern's symbol at a step of the song (patterns shorter than the song repeat).</summary>
    public static char At(string pattern, int step) => pattern.Length == 0 ? '.' : pattern[step % pattern.Length];
}

/// <summary>A chord as MIDI note numbers, lowest first (60 is middle C).</summary>
public sealed record Chord(params int[] Notes)
{
    public static float Frequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
