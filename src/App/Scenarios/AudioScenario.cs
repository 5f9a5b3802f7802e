using Lanecraft.Content.City;
using Lanecraft.Content.Lessons;
using Lanecraft.Content.Scenes;
using Lanecraft.Engine;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Traffic;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.App;

/// <summary>
/// What a player hears, rendered headless by the same mixer the window plays through: some seconds of the main
/// menu, then a lesson from its button to the result panel with the autopilot at the wheel. Writes the mix to a
/// 16-bit 44.1 kHz stereo WAV, prints one line per stretch (menu, loading, drive, result) with its RMS level
/// in dBFS, its peak and the share of clipped samples, and for the drive the engine note's fundamental, measured
/// from the note itself, each second beside the car's revs and the firing frequency they mean (with the most
/// traffic engines heard at once and the time spent within earshot of a crossing's ticks). Fails when a
/// stretch clips, the menu is silent, or the note strays from the revs.
/// </summary>
public sealed class AudioScenario : IScenario
{
    /// <summary>How far the measured note may stray from the firing frequency in a second that counts.</summary>
    private const double PitchTolerance = 0.05;

    /// <summary>Share of the drive's seconds whose note must match its revs (a gear change inside the window can blur one).</summary>
    private const double PitchMatchesNeeded = 0.85;

    private const float PitchWindowSeconds = 0.15f;

    public string Name => "audio";

    public string Summary =>
        "the menu's and a lesson's sound to a WAV, with levels and the engine note against the revs --wav FILE [--level City_1] [--route Route_1] [--menu-seconds 5] [--max-seconds 600]";

    public int Run(ScenarioContext context)
    {
        var o = context.Options;
        string wav = o.Get("wav") ?? throw new CommandLineException("Option --wav FILE is needed: where to write the sound.");
        string level = o.Get("level", MainMenuStack.FirstCity);
        string routeName = o.Get("route", "Route_1");
        int menuSeconds = o.GetInt("menu-seconds", 5, 1, 600);
        int maxSeconds = o.GetInt("max-seconds", 600, 10, 10_000);

        using var game = new ScenarioGame(context, windowed: false);
        var engine = game.Engine;
        var play = game.Steps;
        CityCatalogue.Register(engine);
        SpineCatalogue.Register(engine);
        var capture = new MemoryAudioOutput(menuSeconds + 120);
        engine.Audio.Output = capture;
        var segments = new List<Segment>();
        bool finished = false;
        Action seen = () => finished = true;
        GameController.OnFinish += seen;
        try
        {
            engine.Scenes.Load(SpineCatalogue.FirstScene);
            play.Seconds(menuSeconds);
            segments.Add(new Segment("menu", 0, capture.Frames));
            GameConfig.CurrentLevel = level;
            if (play.StartLesson(routeName) is { } fault) return context.Fail(fault);
            segments.Add(new Segment("loading", segments[^1].End, capture.Frames));

            var car = engine.FindObjectOfType<CarSpawner>()!.Player!;
            var route = engine.FindObjectOfType<RouteManager>()!.CurrentRoute!;
            var note = car.GetComponentInChildren<VehicleEngineSound>();
            if (note?.Source is null) return context.Fail("the lesson car has no engine sound");
            var tap = new Tap(note.Note);
            note.Source.Generator = tap;
            new AutopilotLessonDriver().Take(car, route);
            // The revs of every frame, where the note's copy stood then, and a mark each second of the drive.
            var revs = new List<(int TapAt, float Rpm)>();
            var marks = new List<(double Second, int TapAt)>();
            int driveStart = capture.Frames;
            int limit = maxSeconds * 60;
            var voices = engine.FindObjectOfType<TrafficEngineVoices>();
            var crossings = engine.FindObjectOfType<CrossingTicks>();
            int mostTrafficHeard = 0, framesAtCrossings = 0;
            for (int frame = 0; frame < limit && !finished; frame++)
            {
                play.Frames(1);
                revs.Add((tap.Frames, car.EngineRPM));
                int heard = 0;
                for (int v = 0; v < TrafficEngineVoices.VoiceCount; v++)
                {
                    if (voices?.HeardCar(v) is not null) heard++;
                }
                mostTrafficHeard = Math.Max(mostTrafficHeard, heard);
                if (crossings?.Heard is not null) framesAtCrossings++;
                double second = (capture.Frames - driveStart) / (double)AudioSystem.SampleRate;
                if (second >= marks.Count + 1) marks.Add((Math.Round(second, 2), tap.Frames));
            }
            if (!finished) return context.Fail($"the autopilot did not finish {routeName} within {maxSeconds} s");
            segments.Add(new Segment("drive", driveStart, capture.Frames));
            play.Seconds(3);
            segments.Add(new Segment("result", segments[^1].End, capture.Frames));

            WaveFile.Write(wav, capture.Samples, channels: 2, sampleRate: AudioSystem.SampleRate);
            var character = note.Note.Character;
            var pitch = new List<object>();
            int matched = 0, counted = 0;
            int window = (int)(PitchWindowSeconds * AudioSystem.SampleRate);
            foreach (var (second, at) in marks)
            {
                // The revs over the stretch of note measured, which ends at the mark.
                float rpm = MeanRpm(revs, at - window, at);
                float expected = character.FiringFrequency(rpm);
                float measured = at >= window ? PitchEstimator.Estimate(tap.Samples.Slice(at - window, window), AudioSystem.SampleRate, 15f, 600f) : 0f;
                pitch.Add(new { second, rpm = MathF.Round(rpm), firingHz = Math.Round(expected, 1), noteHz = Math.Round(measured, 1) });
                if (rpm < 100f) continue; // the engine not yet turning
                counted++;
                if (Math.Abs(measured - expected) <= expected * PitchTolerance) matched++;
            }

            string? problem = null;
            foreach (var s in segments)
            {
                var levels = AudioLevels.Measure(capture.Samples[(s.Start * 2)..(s.End * 2)]);
                context.WriteResult(new
                {
                    segment = s.Name,
                    seconds = Math.Round((s.End - s.Start) / (double)AudioSystem.SampleRate, 2),
                    rmsDbfs = Math.Round(levels.RmsDbfs, 1),
                    peak = Math.Round(levels.Peak, 3),
                    clippedShare = Math.Round(levels.ClippedShare, 6),
                    pitch = s.Name == "drive" ? pitch : null,
                    pitchMatched = s.Name == "drive" ? $"{matched}/{counted}" : null,
                    trafficCarsHeard = s.Name == "drive" ? mostTrafficHeard : (int?)null,
                    secondsByCrossings = s.Name == "drive" ? Math.Round(framesAtCrossings / 60.0, 1) : (double?)null,
                });
                if (levels.ClippedShare > 0) problem ??= $"the {s.Name} clips ({levels.ClippedShare:P3} of its samples)";
                if (s.Name is "menu" or "drive" && levels.RmsDbfs < -45) problem ??= $"the {s.Name} is nearly silent ({levels.RmsDbfs:0.0} dBFS)";
            }
            if (counted == 0 || matched < counted * PitchMatchesNeeded)
                problem ??= $"the engine note followed the revs in only {matched} of {counted} seconds";
            return problem is null ? 0 : context.Fail(problem);
        }
        finally
        {
            GameController.OnFinish -= seen;
        }
    }

    private static float MeanRpm(List<(int TapAt, float Rpm)> revs, int from, int to)
    {
        double sum = 0;
        int count = 0;
        foreach (var (at, rpm) in revs)
        {
            if (at <= from || at > to) continue;
            sum += rpm;
            count++;
        }
        return count > 0 ? (float)(sum / count) : 0f;
    }

    private sealed record Segment(string Name, int Start, int End);

    /// <summary>Passes a generator's sound on and keeps a copy, so the note can be measured apart from the mix.</summary>
    private sealed class Tap(IAudioGenerator inner) : IAudioGenerator
    {
        private float[] m_samples = new float[AudioSystem.SampleRate * 60];

        public int Frames { get; private set; }

        public ReadOnlySpan<float> Samples => m_samples.AsSpan(0, Frames);

        public void Fill(Span<float> buffer, int sampleRate)
        {
            inner.Fill(buffer, sampleRate);
            if (Frames + buffer.Length > m_samples.Length) Array.Resize(ref m_samples, m_samples.Length * 2);
            buffer.CopyTo(m_samples.AsSpan(Frames));
            Frames += buffer.Length;
        }
    }
}
