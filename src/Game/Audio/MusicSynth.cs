/*
 * Synthesises a song's sound sample by sample, on demand. The first Fill tunes the filters; after
 * that, each sample advances a step clock, and when a step is due Trigger reads the song's
 * patterns and sets pitches and envelopes, which Fill then turns into sound and lets decay. The
 * two methods share only the fields, and phases, envelopes and filter state carry over between
 * calls, so one buffer continues the last without a click. An instance starts at step 0 and stays
 * with one song; MusicPlayer makes a new one for each change.
 */
using Lanecraft.Engine;

namespace Lanecraft.Game.Audio;

/// <summary>
/// Plays a <see cref="Song"/> forever from simple synthesis: a pad of detuned triangles holding each bar's
/// chord behind a soft filter, a plucked bass, a bell-like arpeggio, and drums made of a falling sine (kick),
/// filtered noise with a tone (snare) and short bright noise (hi-hat). Steps land on exact sample counts, so
/// the loop keeps time forever; nothing allocates while it plays.
/// </summary>
public sealed class MusicSynth : IAudioGenerator
{
    private const int PadVoices = 4;

    private readonly Song m_song;
    private readonly int m_steps;
    /// <summary>
    /// Two oscillators per pad voice: voice v owns entries 2v and 2v + 1.
    /// </summary>
    private readonly double[] m_padPhase = new double[PadVoices * 2];
    private readonly float[] m_padHz = new float[PadVoices];
    private readonly float[] m_padTarget = new float[PadVoices];
    private NoiseSource m_noise = new(0x68E31DA4);
    private Biquad m_padFilter;
    private Biquad m_snareFilter;
    private Biquad m_hatFilter;
    private Biquad m_warmth;
    private double m_stepClock;
    /// <summary>
    /// Minus one means nothing has sounded yet, so the first sample triggers step 0 at once.
    /// </summary>
    private int m_step = -1;
    private double m_bassPhase, m_arpPhase, m_kickPhase;
    /// <summary>
    /// The kick's age starts past the 0.4 s it sounds for, which keeps it silent until its first
    /// hit.
    /// </summary>
    private float m_bassHz, m_bassEnv, m_arpHz, m_arpEnv, m_kickAge = 1f, m_kickLevel, m_snareEnv, m_hatEnv;
    private bool m_tuned;

    public MusicSynth(Song song)
    {
        m_song = song;
        m_steps = Math.Max(song.Chords.Length, 1) * Song.StepsPerBar;
    }

    public Song Song => m_song;

    public float Volume { get; set; } = 0.5f;

    public void Fill(Span<float> buffer, int sampleRate)
    {
        var song = m_song;
        // Tuning waits for the first call because the sample rate is not known earlier.
        // PadBrightness is read only here: 0.4 gives a cutoff of 500 + 2500 × 0.4 = 1500 Hz.
        if (!m_tuned)
        {
            m_padFilter.SetLowPass(500f + 2500f * song.PadBrightness, 0.7f, sampleRate);
            m_snareFilter.SetBandPass(1800f, 0.8f, sampleRate);
            m_hatFilter.SetHighPass(7000f, 0.7f, sampleRate);
            m_warmth.SetLowPass(9000f, 0.7f, sampleRate);
            m_tuned = true;
        }
        double samplesPerStep = song.SecondsPerStep * sampleRate;
        float dt = 1f / sampleRate;
        // Decay factors per sample, derived from dt so that a note fades equally fast at any
        // sample rate: the bass falls to about 37% in 1/7 s, the hi-hat in 1/45 s.
        float bassDecay = MathF.Exp(-dt * 7f), arpDecay = MathF.Exp(-dt * 5f), snareDecay = MathF.Exp(-dt * 18f), hatDecay = MathF.Exp(-dt * 45f);
        float glide = 1f - MathF.Exp(-dt * 30f);
        for (int i = 0; i < buffer.Length; i++)
        {
            if (m_step < 0 || m_stepClock >= samplesPerStep)
            {
                // Subtracting the step length instead of zeroing the clock keeps the fraction. At
                // 120 bpm and 44100 Hz a step is 5512.5 samples, so steps last 5513 and 5512
                // samples in turn and no drift builds up.
                if (m_step >= 0) m_stepClock -= samplesPerStep;
                m_step = (m_step + 1) % m_steps;
                Trigger(m_step);
            }
            m_stepClock += 1.0;

            // Pad: two slightly detuned triangles per chord tone.
            float pad = 0f;
            for (int v = 0; v < PadVoices; v++)
            {
                // The pitch slides to the new chord, covering about 63% of the way in 1/30 s,
                // rather than jumping.
                m_padHz[v] += (m_padTarget[v] - m_padHz[v]) * glide;
                pad += Triangle(ref m_padPhase[2 * v], m_padHz[v] * 0.997f, dt) + Triangle(ref m_padPhase[2 * v + 1], m_padHz[v] * 1.003f, dt);
            }
            pad = m_padFilter.Process(pad * 0.12f) * song.PadLevel;

            m_bassPhase += m_bassHz * dt;
            // Wrapping by whole cycles keeps the phase small and precise, and is inaudible because
            // the overtone below runs at exactly twice the phase.
            if (m_bassPhase >= 1.0) m_bassPhase -= Math.Floor(m_bassPhase);
            float bp = (float)(m_bassPhase * 2.0 * Math.PI);
            float bass = (MathF.Sin(bp) + 0.3f * MathF.Sin(2f * bp)) * m_bassEnv * song.BassLevel * 0.5f;
            m_bassEnv *= bassDecay;

            m_arpPhase += m_arpHz * dt;
            if (m_arpPhase >= 1.0) m_arpPhase -= Math.Floor(m_arpPhase);
            float ap = (float)(m_arpPhase * 2.0 * Math.PI);
            // A bell: the tone with a little of itself bent in (a touch of frequency modulation).
            float arp = MathF.Sin(ap + 0.8f * m_arpEnv * MathF.Sin(2f * ap)) * m_arpEnv * song.ArpeggioLevel * 0.35f;
            m_arpEnv *= arpDecay;

            float drums = 0f;
            if (m_kickAge < 0.4f)
            {
                // The kick's pitch drops from 135 Hz towards 45 Hz. Its phase needs no wrapping,
                // as each hit restarts it and it stops advancing after 0.4 s.
                float hz = 45f + 90f * MathF.Exp(-m_kickAge * 30f);
                m_kickPhase += hz * dt;
                drums += MathF.Sin((float)(m_kickPhase * 2.0 * Math.PI)) * MathF.Exp(-m_kickAge * 9f) * m_kickLevel;
                m_kickAge += dt;
            }
            float noise = m_noise.Next();
            if (m_snareEnv > 0.001f)
            {
                drums += (m_snareFilter.Process(noise) * 1.4f + MathF.Sin((float)(m_kickPhase * 4.0 * Math.PI)) * 0.2f) * m_snareEnv;
                m_snareEnv *= snareDecay;
            }
            if (m_hatEnv > 0.001f)
            {
                drums += m_hatFilter.Process(noise) * m_hatEnv * 0.5f;
                m_hatEnv *= hatDecay;
            }
            drums *= song.DrumLevel * 0.6f;

            buffer[i] = m_warmth.Process(pad + bass + arp + drums) * 1.5f * Volume;
        }
    }

    private void Trigger(int step)
    {
        var song = m_song;
        var chord = song.Chords[step / Song.StepsPerBar % song.Chords.Length].Notes;
        if (step % Song.StepsPerBar == 0)
        {
            for (int v = 0; v < PadVoices; v++)
            {
                // A chord with fewer than four notes fills the spare voices an octave up: for 60,
                // 64, 67 the fourth voice plays 72.
                float hz = Chord.Frequency(chord[v % chord.Length] + (v >= chord.Length ? 12 : 0));
                m_padTarget[v] = hz;
                // The very first chord starts on pitch; otherwise it would glide up from 0 Hz.
                if (m_padHz[v] <= 0f) m_padHz[v] = hz;
            }
        }
        char bass = Song.At(song.Bass, step);
        if (bass is >= '0' and <= '9')
        {
            // Two octaves below the chord's note: 60 becomes 36, about 65 Hz. The remainder keeps
            // a digit beyond the chord's size in range.
            m_bassHz = Chord.Frequency(chord[(bass - '0') % chord.Length] - 24);
            m_bassEnv = 1f;
        }
        else if (bass == '.')
        {
            // A rest damps the note to 30% on each step, while '-' matches neither branch and
            // leaves it to its normal decay.
            m_bassEnv *= 0.3f;
        }
        char arp = Song.At(song.Arpeggio, step);
        if (arp is >= '0' and <= '9')
        {
            int tone = arp - '0';
            // Digits past the chord's size climb by octaves: with 60, 64, 67, digit 4 is the
            // second note two octaves up, 64 + 24 = 88.
            m_arpHz = Chord.Frequency(chord[tone % chord.Length] + 12 * (1 + tone / chord.Length));
            m_arpEnv = 1f;
        }
        switch (Song.At(song.Kick, step))
        {
            case 'x':
                Kick(1f);
                break;
            case 'o':
                Kick(0.55f);
                break;
        }
        // Any other symbol keeps the current envelope, so an earlier hit rings out.
        m_snareEnv = Song.At(song.Snare, step) switch { 'x' => 1f, 'o' => 0.4f, _ => m_snareEnv };
        m_hatEnv = Song.At(song.HiHat, step) switch { 'x' => 1f, 'o' => 0.45f, _ => m_hatEnv };
    }

    private void Kick(float level)
    {
        m_kickAge = 0f;
        m_kickPhase = 0.0;
        m_kickLevel = level;
    }

    private static float Triangle(ref double phase, float hz, float dt)
    {
        phase += hz * dt;
        if (phase >= 1.0) phase -= Math.Floor(phase);
        float p = (float)phase;
        // Runs from 1 at phase 0 down to -1 at 0.5 and back to 1.
        return 4f * MathF.Abs(p - 0.5f) - 1f;
    }
}
