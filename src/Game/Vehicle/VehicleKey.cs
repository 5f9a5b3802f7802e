using Lanecraft.Engine;

namespace Lanecraft.Game.Vehicle;

/// <summary>
/// A setting kept for each vehicle: stored under its prefix followed directly by the vehicle id, in the plain or
/// the sealed store, read and written straight through. Values are ints, floats, bools or texts.
/// </summary>
public sealed class VehicleKey<T> where T : notnull
{
    private readonly bool m_secure;

    private VehicleKey(string prefix, T defaultValue, bool secure)
    {
        if (typeof(T) != typeof(int) && typeof(T) != typeof(float) && typeof(T) != typeof(bool) && typeof(T) != typeof(string))
            throw new NotSupportedException($"A vehicle setting cannot hold {typeof(T).Name}.");
        Prefix = prefix;
        Default = defaultValue;
        m_secure = secure;
    }

    /// <summary>A setting in the sealed store, which a player cannot edit by hand.</summary>
    public static VehicleKey<T> Sealed(string prefix, T defaultValue) => new(prefix, defaultValue, true);

    /// <summary>A setting in the plain store.</summary>
    public static VehicleKey<T> Plain(string prefix, T defaultValue) => new(prefix, defaultValue, false);

    public string Prefix { get; }

    /// <summary>What a vehicle without a stored value reads.</summary>
    public T Default { get; }

    public string KeyOf(string vehicleId) => Prefix + vehicleId;

    public T Get(PrefsStore store, string vehicleId) => Get(store, vehicleId, Default);

    public T Get(PrefsStore store, string vehicleId, T defaultValue)
    {
        var prefs = PrefsOf(store);
        string key = KeyOf(vehicleId);
        if (typeof(T) == typeof(int)) return (T)(object)prefs.GetInt(key, (int)(object)defaultValue);
        if (typeof(T) == typeof(float)) return (T)(object)prefs.GetFloat(key, (float)(object)defaultValue);
        if (typeof(T) == typeof(bool)) return (T)(object)prefs.GetBool(key, (bool)(object)defaultValue);
        return (T)(object)prefs.GetString(key, (string)(object)defaultValue);
    }

    public void Set(PrefsStore store, string vehicleId, T value)
    {
        var prefs = PrefsOf(store);
        string key = KeyOf(vehicleId);
        if (typeof(T) == typeof(int)) prefs.SetInt(key, (int)(object)value);
        else if (typeof(T) == typeof(float)) prefs.SetFloat(key, (float)(object)value);
        else if (typeof(T) == typeof(bool)) prefs.SetBool(key, (bool)(object)value);
        else prefs.SetString(key, (string)(object)value);
    }

    private IPrefs PrefsOf(PrefsStore store) => m_secure ? store.Secure : store.Plain;
}
