using Lanecraft.Game.Audio;

namespace Lanecraft.Content.Audio;

/// <summary>The game's music, written as patterns and played by the synthesiser: a calm loop for the menus and a driving one for free ride.</summary>
public static class Songs
{
    /// <summary>D major at 84 beats a minute: a soft pad, a bell arpeggio, a walking bass and brushed drums. Eight bars.</summary>
    public static readonly Song Menu = new(
        "Menu",
        84f,
        [
            new(62, 66, 69, 73), // Dmaj7
            new(59, 62, 66, 69), // Bm7
            new(55, 59, 62, 66), // Gmaj7
            new(57, 61, 64, 66), // A6
            new(62, 66, 69, 73), // Dmaj7
            new(59, 62, 66, 69), // Bm7
            new(52, 55, 59, 62), // Em7
            new(57, 62, 64, 67), // A7sus4
        ],
        Bass: "0-----0-2-------",
        Arpeggio: "0..2..1.3..2..1.",
        Kick: "x.......o.......",
        Snare: "....o.......o...",
        HiHat: "..o...o...o...o.")
    {
        PadLevel = 0.6f,
        ArpeggioLevel = 0.35f,
        BassLevel = 0.45f,
        DrumLevel = 0.3f,
        PadBrightness = 0.3f,
    };

    /// <summary>A minor at 112 beats a minute: eighth-note bass, four-on-the-floor kick, off-beat hats. Eight bars.</summary>
    public static readonly Song FreeRide = new(
        "FreeRide",
        112f,
        [
            new(57, 60, 64, 67), // Am7
            new(53, 57, 60, 64), // Fmaj7
            new(55, 60, 64, 67), // C/G
            new(55, 59, 62, 67), // G
            new(57, 60, 64, 67), // Am7
            new(53, 57, 60, 64), // Fmaj7
            new(55, 60, 64, 67), // C/G
            new(52, 56, 59, 64), // E
        ],
        Bass: "0.0.0.2.0.0.2.1.",
        Arpeggio: "..0...2...1...3.",
        Kick: "x...x...x...x...",
        Snare: "....x.......x..o",
        HiHat: "o.x.o.x.o.x.o.x.")
    {
        PadLevel = 0.35f,
        ArpeggioLevel = 0.3f,
        BassLevel = 0.6f,
        DrumLevel = 0.55f,
        PadBrightness = 0.55f,
    };
}
