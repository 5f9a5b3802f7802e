using System.Runtime.CompilerServices;

// Stand-ins until the settings stores and the mixer land on their branches; this file goes when they do.
namespace Lanecraft.Engine
{
    public sealed class AudioMixer(string name)
    {
        private readonly List<AudioMixerGroup> m_groups = new();
        private readonly Dictionary<string, float> m_values = new();

        public string Name { get; } = name;

        public AudioMixerGroup AddGroup(string group, string parameter)
        {
            var g = new AudioMixerGroup(group);
            m_groups.Add(g);
            m_values.TryAdd(parameter, 0f);
            return g;
        }

        public AudioMixerGroup[] FindMatchingGroups(string subPath) => m_groups.Where(g => g.Name.StartsWith(subPath, StringComparison.Ordinal)).ToArray();

        public bool SetFloat(string name, float value)
        {
            if (!m_values.ContainsKey(name)) return false;
            m_values[name] = Math.Clamp(value, -80f, 0f);
            return true;
        }

        public bool GetFloat(string name, out float value) => m_values.TryGetValue(name, out value);
    }

    public sealed class AudioMixerGroup(string name)
    {
        public string Name { get; } = name;
    }

    public static class InGameMixer
    {
        public const string ResourceName = "InGameMixer";

        public static AudioMixer Register(ResourceRegistry resources)
        {
            if (resources.Load<AudioMixer>(ResourceName) is { } existing) return existing;
            var mixer = new AudioMixer(ResourceName);
            mixer.AddGroup("UI", "UIVolume");
            mixer.AddGroup("SFX", "SFXVolume");
            mixer.AddGroup("Music", "MusicVolume");
            resources.Register(ResourceName, mixer);
            return mixer;
        }
    }

    public sealed class AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        public string Name { get; } = name;
        public float[] Samples { get; } = samples;
        public int SampleRate { get; } = sampleRate;
    }

    public sealed class AudioSource : Component
    {
        public AudioClip? Clip { get; set; }
        public float Pitch { get; set; } = 1f;
        public AudioMixerGroup? OutputAudioMixerGroup { get; set; }
        public bool PlayOnAwake { get; set; } = true;
        public bool IsPlaying { get; private set; }
        public int PlayCount { get; private set; }

        public void Play()
        {
            IsPlaying = Clip is not null;
            PlayCount++;
        }
    }

    public sealed class QualitySettings
    {
        public int Level { get; private set; } = 7;
        public bool Fog { get; set; } = true;
        public int AntiAliasing { get; set; } = 4;
        public int TargetFrameRate { get; set; } = 60;

        public void SetQualityLevel(int level, bool applyExpensiveChanges)
        {
            Level = level;
            Fog = level >= 2;
            if (applyExpensiveChanges) AntiAliasing = level switch { 0 or 1 => 0, 2 => 2, _ => 4 };
        }
    }

    public sealed class Screen
    {
        public int Width { get; set; } = 1280;
        public int Height { get; set; } = 720;
        public int NativeWidth { get; set; } = 1920;
        public int NativeHeight { get; set; } = 1080;
        public bool FullScreen { get; set; }
        public float RenderScale { get; set; } = 1f;

        public void SetResolution(int width, int height, bool fullScreen)
        {
            if (width <= 0 || height <= 0 || NativeWidth <= 0) return;
            RenderScale = Math.Clamp((float)width / NativeWidth, 0.25f, 1f);
        }
    }

    public enum Key { Escape, Space, Enter }

    public sealed class InputSystem
    {
        private readonly HashSet<Key> m_down = new();
        public bool GetKeyDown(Key key) => m_down.Contains(key);
        public void SetKeyDown(Key key, bool down) { if (down) m_down.Add(key); else m_down.Remove(key); }
    }

    public static class EngineStopgap
    {
        private static readonly ConditionalWeakTable<GameEngine, QualitySettings> s_quality = new();
        private static readonly ConditionalWeakTable<GameEngine, Screen> s_screen = new();
        private static readonly ConditionalWeakTable<GameEngine, InputSystem> s_input = new();

        extension(GameEngine engine)
        {
            public QualitySettings Quality => s_quality.GetValue(engine, _ => new QualitySettings());
            public Screen Screen => s_screen.GetValue(engine, _ => new Screen());
            public InputSystem Input => s_input.GetValue(engine, _ => new InputSystem());
        }
    }
}

namespace Lanecraft.Engine.UI
{
    public sealed class Image : Component
    {
        public Color Color { get; set; } = Color.White;
        public float FillAmount { get; set; } = 1f;
        public Texture? Texture { get; set; }
    }

    public sealed class Label : Component
    {
        public string Text { get; set; } = "";
    }

    public sealed class Button : Component
    {
        public event Action? Clicked;
        public void Click() => Clicked?.Invoke();
    }

    public sealed class Toggle : Component
    {
        private bool m_isOn;
        public event Action<bool>? ValueChanged;
        public bool IsOn
        {
            get => m_isOn;
            set { if (m_isOn == value) return; m_isOn = value; ValueChanged?.Invoke(value); }
        }
    }
}

namespace Lanecraft.Platform.Sky
{
    using Lanecraft.Engine;

    public sealed class TimeOfDaySky : Component
    {
        public float Hour { get; set; } = 12f;
        public float CloudCoverage { get; set; }
        public int Refreshes { get; private set; }
        public void Refresh() => Refreshes++;
    }
}

namespace Lanecraft.Engine
{
    public static class PrefsStopgap
    {
        private static readonly ConditionalWeakTable<object, Dictionary<string, object>> s_values = new();

        private static T Get<T>(object store, string key, T fallback) =>
            s_values.GetOrCreateValue(store).TryGetValue(key, out var v) && v is T t ? t : fallback;

        private static void Set(object store, string key, object value) => s_values.GetOrCreateValue(store)[key] = value;

        public static bool HasKey(this PlainPrefs p, string key) => s_values.GetOrCreateValue(p).ContainsKey(key);
        public static bool HasKey(this SecurePrefs p, string key) => s_values.GetOrCreateValue(p).ContainsKey(key);
        public static int GetInt(this PlainPrefs p, string key, int d = 0) => Get(p, key, d);
        public static void SetInt(this PlainPrefs p, string key, int v) => Set(p, key, v);
        public static float GetFloat(this PlainPrefs p, string key, float d = 0) => Get(p, key, d);
        public static void SetFloat(this PlainPrefs p, string key, float v) => Set(p, key, v);
        public static string GetString(this PlainPrefs p, string key, string d = "") => Get(p, key, d);
        public static void SetString(this PlainPrefs p, string key, string v) => Set(p, key, v);
        public static bool GetBool(this PlainPrefs p, string key, bool d = false) => Get(p, key, d);
        public static void SetBool(this PlainPrefs p, string key, bool v) => Set(p, key, v);
        public static int GetInt(this SecurePrefs p, string key, int d = 0) => Get(p, key, d);
        public static void SetInt(this SecurePrefs p, string key, int v) => Set(p, key, v);
        public static float GetFloat(this SecurePrefs p, string key, float d = 0) => Get(p, key, d);
        public static void SetFloat(this SecurePrefs p, string key, float v) => Set(p, key, v);
        public static string GetString(this SecurePrefs p, string key, string d = "") => Get(p, key, d);
        public static void SetString(this SecurePrefs p, string key, string v) => Set(p, key, v);
        public static bool GetBool(this SecurePrefs p, string key, bool d = false) => Get(p, key, d);
        public static void SetBool(this SecurePrefs p, string key, bool v) => Set(p, key, v);
    }
}
