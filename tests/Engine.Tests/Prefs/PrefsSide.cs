/*
 * Routes preference calls to one of the two halves of a PrefsStore, chosen once by the secure flag
 * given to the constructor. Values travel as object: Set picks the typed setter from the value's
 * runtime type, and Get picks the typed getter from the type of the default. Tests can therefore
 * run one body over both halves and the four value types, then judge the result with Same.
 */
namespace Lanecraft.Engine.Tests.Prefs;

/// <summary>Either side of a store (plain or secure) behind one face, so a case table can cover both.</summary>
public sealed class PrefsSide(PrefsStore store, bool secure)
{
    /// <summary>
    /// The default also names the type asked for: Get("k", 0) calls GetInt and Get("k", 0f) calls
    /// GetFloat. A null default matches no typed arm and throws.
    /// </summary>
    public object Get(string key, object defaultValue) => defaultValue switch
    {
        int i => secure ? store.Secure.GetInt(key, i) : store.Plain.GetInt(key, i),
        float f => secure ? store.Secure.GetFloat(key, f) : store.Plain.GetFloat(key, f),
        string s => secure ? store.Secure.GetString(key, s) : store.Plain.GetString(key, s),
        bool b => secure ? store.Secure.GetBool(key, b) : store.Plain.GetBool(key, b),
        _ => throw new ArgumentException("not a preference type", nameof(defaultValue)),
    };

    public void Set(string key, object value)
    {
        // Cases are tried in order, so each guarded secure case must stand before the plain case
        // of its type; the other way round, the plain case would catch both sides.
        switch (value)
        {
            case int i when secure: store.Secure.SetInt(key, i); break;
            case int i: store.Plain.SetInt(key, i); break;
            case float f when secure: store.Secure.SetFloat(key, f); break;
            case float f: store.Plain.SetFloat(key, f); break;
            case string s when secure: store.Secure.SetString(key, s); break;
            case string s: store.Plain.SetString(key, s); break;
            case bool b when secure: store.Secure.SetBool(key, b); break;
            case bool b: store.Plain.SetBool(key, b); break;
            default: throw new ArgumentException("not a preference type", nameof(value));
        }
    }

    public bool Has(string key) => secure ? store.Secure.HasKey(key) : store.Plain.HasKey(key);

    public void Delete(string key)
    {
        if (secure) store.Secure.DeleteKey(key);
        else store.Plain.DeleteKey(key);
    }

    public void DeleteAll()
    {
        if (secure) store.Secure.DeleteAll();
        else store.Plain.DeleteAll();
    }

    /// <summary>Values compared exactly: floats by their bits (so -0 stays -0), any NaN equal to any NaN.</summary>
    public static bool Same(object expected, object actual) => (expected, actual) switch
    {
        (float e, float a) => float.IsNaN(e) ? float.IsNaN(a) : BitConverter.SingleToInt32Bits(e) == BitConverter.SingleToInt32Bits(a),
        _ => expected.Equals(actual),
    };
}
