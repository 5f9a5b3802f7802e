using System.Numerics;
using Lanecraft.Content.Audio;
using Lanecraft.Engine;
using Lanecraft.Game.Audio;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Audio;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Audio.Bench;

/// <summary>
/// An engine with sixteen sources playing through the game's mixer, as in a busy street: four engine notes
/// circling the listener, two cars' tyres and wind, a turbo, a siren, the music, the city's ambience and six
/// looping clips (horns, starters, a crossing's tick) across the three groups, spatial and not.
/// </summary>
internal sealed class MixWorld : IDisposable
{
    public const int Sources = 16;

    private readonly GameEngine m_engine = new();
    private readonly HeadlessHost m_host;
    private readonly List<(Transform Transform, float Radius, float Speed)> m_movers = new();
    private readonly EngineNoteGenerator[] m_notes = new EngineNoteGenerator[4];
    private float m_clock;

    public MixWorld(bool withOutput)
    {
        m_host = new HeadlessHost(m_engine);
        var mixer = InGameMixer.Register(m_engine.Resources);
        mixer.SetFloat("MusicVolume", -6f);
        CarSounds.Register(m_engine);
        if (withOutput) m_engine.Audio.Output = new DiscardingOutput();
        var set = m_engine.Resources.Load<VehicleSoundSet>(CarSounds.Folder + "Sedan_3")!;
        string[] cars = ["Sedan_3", "Police_1", "Van_1", "Sport_1"];
        for (int i = 0; i < 4; i++)
        {
            m_notes[i] = new EngineNoteGenerator { Character = CarSounds.EngineOf(cars[i]), Rpm = 1500f + 900f * i, Load = 0.6f };
            Add("Engine" + i, "SFX", 8f + 6f * i, 0.4f + 0.2f * i, generator: m_notes[i]);
        }
        Add("Road0", "SFX", 10f, 0.5f, generator: new RoadNoiseGenerator { Speed = 20f, Slip = 0.4f, Rough = 0.2f });
        Add("Road1", "SFX", 18f, 0.3f, generator: new RoadNoiseGenerator { Speed = 12f });
        Add("Turbo", "SFX", 9f, 0.6f, generator: new TurboGenerator { Boost = 0.7f, Throttle = 1f });
        Add("Siren", "SFX", 30f, 0.2f, generator: new SirenGenerator());
        Add("Music", "Music", 0f, 0f, generator: new MusicSynth(Songs.FreeRide));
        Add("Ambience", "SFX", 0f, 0f, generator: new AmbienceGenerator { Day = 0.5f });
        AudioClip[] clips = [set.Horn!, set.Starter!, m_engine.Resources.Load<VehicleSoundSet>(CarSounds.Folder + "Van_1")!.Horn!, set.Starter!, set.RelayOn!, set.HandbrakeOn!];
        for (int i = 0; i < clips.Length; i++) Add("Clip" + i, i < 4 ? "SFX" : "UI", i < 4 ? 12f + 3f * i : 0f, 0.5f, clip: clips[i]);
        if (m_engine.Audio.Mixer.PlayingCount != Sources) throw new InvalidOperationException($"{m_engine.Audio.Mixer.PlayingCount} sources play, not {Sources}");
    }

    public GameEngine Engine => m_engine;

    /// <summary>One frame of the game: the sources move and the revs change, the engine steps and the mix is rendered.</summary>
    public void Frame()
    {
        m_clock += m_host.FrameTime;
        foreach (var (transform, radius, speed) in m_movers)
        {
            float a = m_clock * speed;
            transform.Position = new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
        }
        for (int i = 0; i < m_notes.Length; i++) m_notes[i].Rpm = 2500f + 1500f * MathF.Sin(m_clock * (0.7f + 0.3f * i));
        m_host.RunFrames(1);
    }

    private void Add(string name, string group, float radius, float speed, IAudioGenerator? generator = null, AudioClip? clip = null)
    {
        var go = new GameObject(m_engine, name);
        var source = MixerGroups.AddSource(go, group, spatial: radius > 0f, minDistance: 6f, maxDistance: 120f);
        source.Generator = generator;
        source.Clip = clip;
        source.Loop = true;
        source.Play();
        if (radius > 0f) m_movers.Add((go.Transform, radius, speed));
    }

    public void Dispose() => m_engine.Dispose();

    /// <summary>A device that takes each frame's sound and throws it away.</summary>
    private sealed class DiscardingOutput : IAudioOutput
    {
        private readonly float[] m_block = new float[4096 * 2];

        public void Pump(AudioSystem audio, int framesElapsed)
        {
            for (int done = 0; done < framesElapsed; done += 4096)
                audio.Mixer.Render(m_block.AsSpan(0, Math.Min(4096, framesElapsed - done) * 2));
        }
    }
}
