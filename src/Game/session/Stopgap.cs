using System.Runtime.CompilerServices;

// Stand-ins until the settings stores and the mixer land on their branches; this file goes when they do.
namespace Lanecraft.Engine
{
    public sealed class AudioMixer
    {
        private readonly Dictionary<string, float> m_values = new();

        public bool SetFloat(string name, float value)
        {
            m_values[name] = value;
            return true;
        }

        public bool GetFloat(string name, out float value) => m_values.TryGetValue(name, out value);
    }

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
