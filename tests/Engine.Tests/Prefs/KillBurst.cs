using System.Globalization;

namespace Lanecraft.Engine.Tests.Prefs;

/// <summary>
/// The burst of writes the kill test's child process makes: write number n sets one of 240 keys (plain int,
/// float, string, bool, secure int and string), so later writes overwrite earlier ones. Shared by the child, which
/// writes, and the test, which checks what survived.
/// </summary>
public static class KillBurst
{
    private const int Kinds = 6;
    public const int KeyCount = Kinds * 40;

    public static void Write(PrefsStore store, int n)
    {
        string key = KeyOf(n);
        switch (n % Kinds)
        {
            case 0: store.Plain.SetInt(key, IntOf(n)); break;
            case 1: store.Plain.SetFloat(key, FloatOf(n)); break;
            case 2: store.Plain.SetString(key, StringOf(n)); break;
            case 3: store.Plain.SetBool(key, BoolOf(n)); break;
            case 4: store.Secure.SetInt(key, IntOf(n)); break;
            default: store.Secure.SetString(key, StringOf(n)); break;
        }
    }

    /// <summary>
    /// Checks every key against writes 0..<paramref name="last"/>; write last + 1 may or may not have landed
    /// (killed after committing, before saying so). Returns what is wrong, or null.
    /// </summary>
    public static string? Check(PrefsStore store, int last)
    {
        for (int k = 0; k < KeyCount; k++)
        {
            int latest = last >= k ? last - (last - k) % KeyCount : -1;
            int next = latest < 0 ? k : latest + KeyCount;
            bool ok = Holds(store, k, latest) || (next == last + 1 && Holds(store, k, next));
            if (!ok) return $"key {KeyOf(k)} after write {last}: expected write {latest}, found {Describe(store, k)}";
        }
        return null;
    }

    private static bool Holds(PrefsStore store, int k, int n)
    {
        string key = KeyOf(k);
        if (n < 0) return k % Kinds < 4 ? !store.Plain.HasKey(key) : !store.Secure.HasKey(key);
        return (k % Kinds) switch
        {
            0 => store.Plain.HasKey(key) && store.Plain.GetInt(key, -1) == IntOf(n),
            1 => store.Plain.HasKey(key) && store.Plain.GetFloat(key, -1f) == FloatOf(n),
            2 => store.Plain.GetString(key, "?") == StringOf(n),
            3 => store.Plain.HasKey(key) && store.Plain.GetBool(key, !BoolOf(n)) == BoolOf(n),
            4 => store.Secure.HasKey(key) && store.Secure.GetInt(key, -1) == IntOf(n),
            _ => store.Secure.GetString(key, "?") == StringOf(n),
        };
    }

    private static string Describe(PrefsStore store, int k)
    {
        string key = KeyOf(k);
        return (k % Kinds) switch
        {
            0 => store.Plain.GetInt(key, -1).ToString(CultureInfo.InvariantCulture),
            1 => store.Plain.GetFloat(key, -1f).ToString(CultureInfo.InvariantCulture),
            2 => store.Plain.GetString(key, "(absent)"),
            3 => store.Plain.HasKey(key) ? store.Plain.GetBool(key).ToString() : "(absent)",
            4 => store.Secure.GetInt(key, -1).ToString(CultureInfo.InvariantCulture),
            _ => store.Secure.GetString(key, "(absent)"),
        };
    }

    private static string KeyOf(int n) => "burst." + (n % KeyCount).ToString(CultureInfo.InvariantCulture);

    private static int IntOf(int n) => n * 31 - 7;

    private static float FloatOf(int n) => n * 0.37f;

    private static string StringOf(int n) => "lap " + n.ToString(CultureInfo.InvariantCulture) + new string('~', n % 50);

    private static bool BoolOf(int n) => n % 7 < 3;
}
