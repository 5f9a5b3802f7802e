/*
 * Checks the protection of secure preferences by going behind the store's back: reading the file's
 * bytes, editing rows over a raw SQLite connection, and damaging the key file. Changed values must
 * read as absent, with one warning each, while untouched ones stay readable. The raw edits are
 * made while the store is open, so the store has to notice them on its next read. Key file changes
 * are made between two openings, because they are judged on opening.
 */
using System.Text;
using Microsoft.Data.Sqlite;

namespace Lanecraft.Engine.Tests.Prefs;

public sealed class SecurePrefsTests : IDisposable
{
    private readonly PrefsFolder m_folder = new();

    [Fact]
    public void SecureValuesAreNotInTheFileInTheClear()
    {
        // Closed before the file is read, since in WAL mode recent writes can wait in a side file
        // until they are moved into the main one.
        using (var store = m_folder.Open())
        {
            store.Secure.SetString("licence", "class-B-licence-4417");
            store.Plain.SetString("driver", "plain-name-4417");
        }
        byte[] file = File.ReadAllBytes(m_folder.StorePath);
        // A control for the next check: it proves that the search finds text stored openly, so not
        // finding the secure value means something.
        Assert.True(Contains(file, "plain-name-4417"), "the plain value should be in the file (test sanity)");
        Assert.False(Contains(file, "class-B-licence-4417"));
    }

    /// <summary>
    /// These names are matched by Tamper, which throws on one it doesn't know; a new case needs a
    /// branch there too.
    /// </summary>
    public static TheoryData<string> Tampering() => new() { "nonce byte", "ciphertext byte", "tag byte", "cut short", "text instead", "type changed" };

    [Theory]
    [MemberData(nameof(Tampering))]
    public void AnEditedValueReadsAsAbsentWithOneWarning(string how)
    {
        using var store = m_folder.Open();
        store.Secure.SetString("licence", "class B");
        store.Secure.SetInt("coins", 250);

        using (var raw = m_folder.Raw()) Tamper(raw, "licence", how);

        // Three rounds of three reads touch the damaged value nine times, yet the log below must
        // hold one warning for its key.
        for (int read = 0; read < 3; read++)
        {
            Assert.False(store.Secure.HasKey("licence"));
            Assert.Equal("none", store.Secure.GetString("licence", "none"));
            Assert.Equal(-1f, store.Secure.GetFloat("licence", -1f));
        }
        Assert.Single(m_folder.Warnings, w => w.Contains("\"licence\"", StringComparison.Ordinal));
        // The warning may name the key but must not give away the value.
        Assert.DoesNotContain(m_folder.Warnings, w => w.Contains("class B", StringComparison.Ordinal));
        Assert.Equal(250, store.Secure.GetInt("coins"));

        // Setting it again mends it.
        store.Secure.SetString("licence", "class C");
        Assert.Equal("class C", store.Secure.GetString("licence"));
    }

    /// <summary>
    /// The copied bytes are genuine, just under the wrong key. For them to read as absent, a value
    /// must be tied to the key it was written for, so that 99,999 gems can't be turned into coins.
    /// </summary>
    [Fact]
    public void AValueCopiedOrSwappedOntoAnotherKeyReadsAsAbsent()
    {
        using var store = m_folder.Open();
        store.Secure.SetInt("coins", 10);
        store.Secure.SetInt("gems", 99_999);
        store.Secure.SetInt("stars", 3);

        using (var raw = m_folder.Raw())
        {
            Exec(raw, "INSERT INTO secure_prefs (key, type, value) SELECT 'tokens', type, value FROM secure_prefs WHERE key = 'gems'");
            Exec(raw, "UPDATE secure_prefs SET value = (SELECT value FROM secure_prefs WHERE key = 'gems') WHERE key = 'coins'");
        }

        Assert.False(store.Secure.HasKey("tokens"));
        Assert.Equal(0, store.Secure.GetInt("tokens"));
        Assert.False(store.Secure.HasKey("coins"));
        Assert.Equal(0, store.Secure.GetInt("coins"));
        Assert.Equal(99_999, store.Secure.GetInt("gems"));
        Assert.Equal(3, store.Secure.GetInt("stars"));
        // One warning each for "tokens" and "coins", although both were read twice.
        Assert.Equal(2, m_folder.Warnings.Count);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("too short")]
    public void ALostOrBrokenKeyIsReplacedAndOnlySecureValuesAreLost(string how)
    {
        using (var store = m_folder.Open())
        {
            store.Secure.SetInt("coins", 10);
            store.Plain.SetInt("laps", 4);
        }
        // Nothing was logged up to here, so the warning checked after the next opening comes from
        // the broken key.
        Assert.Empty(m_folder.Warnings);
        switch (how)
        {
            case "missing": File.Delete(m_folder.KeyPath); break;
            case "empty": File.WriteAllBytes(m_folder.KeyPath, []); break;
            // Covers "too short": 7 bytes, where a good key file has 32.
            default: File.WriteAllBytes(m_folder.KeyPath, new byte[7]); break;
        }

        using (var store = m_folder.Open())
        {
            // Opening must succeed with a fresh key and report the loss twice over: in the log by
            // the key file's path, and in LostOnOpening. Plain values don't depend on the key, so
            // "laps" is still 4.
            Assert.Single(m_folder.Warnings, w => w.Contains(m_folder.KeyPath, StringComparison.Ordinal));
            Assert.Contains("XP, gold", store.LostOnOpening);
            Assert.Equal(4, store.Plain.GetInt("laps"));
            Assert.False(store.Secure.HasKey("coins"));
            store.Secure.SetInt("coins", 20);
        }
        // A damaged key file is set aside under a new name beside the old one; a missing one
        // leaves nothing to set aside.
        if (how != "missing") Assert.Single(Directory.GetFiles(Path.GetDirectoryName(m_folder.KeyPath)!, "prefs.db.key.damaged-*"));

        // Cleared so that the last check sees just the third opening, which must find the
        // replacement key in order and read the 20 written with it.
        m_folder.ClearLog();
        using (var store = m_folder.Open())
        {
            Assert.Equal(20, store.Secure.GetInt("coins"));
            Assert.Null(store.LostOnOpening);
        }
        Assert.Empty(m_folder.Warnings);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void TheKeyFileIsOwnerOnlyAndIsMadeSoAgainIfWidened()
    {
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var store = m_folder.Open()) store.Secure.SetBool("passed", true);
        Assert.Equal(ownerOnly, File.GetUnixFileMode(m_folder.KeyPath));
        // The key is 32 bytes long, and no temporary file may remain next to it.
        Assert.Equal(32, new FileInfo(m_folder.KeyPath).Length);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(m_folder.KeyPath)!, "*.tmp"));

        // Widens the mode from 0600 to 0644. The next opening must narrow it again with one
        // warning and keep the same key, as "passed" still being readable shows.
        File.SetUnixFileMode(m_folder.KeyPath, ownerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using (var store = m_folder.Open()) Assert.True(store.Secure.GetBool("passed"));
        Assert.Equal(ownerOnly, File.GetUnixFileMode(m_folder.KeyPath));
        Assert.Single(m_folder.Warnings);
    }

    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// Changes one stored row in the way named. The first two ways are plain SQL updates and return
    /// early; the others read the value's bytes, change them and write them back.
    /// </summary>
    private static void Tamper(SqliteConnection raw, string key, string how)
    {
        if (how == "text instead")
        {
            Exec(raw, $"UPDATE secure_prefs SET value = 'class A' WHERE key = '{key}'");
            return;
        }
        if (how == "type changed")
        {
            // The value's bytes stay as they were, so this case passes only if a changed type
            // alone makes the value unreadable.
            Exec(raw, $"UPDATE secure_prefs SET type = 2 WHERE key = '{key}'");
            return;
        }
        byte[] value;
        using (var read = raw.CreateCommand())
        {
            read.CommandText = $"SELECT value FROM secure_prefs WHERE key = '{key}'";
            value = (byte[])read.ExecuteScalar()!;
        }
        switch (how)
        {
            // The indexes follow the stored layout: nonce from byte 0, ciphertext from byte 12,
            // tag at the end. XOR with a non-zero mask is sure to change the byte, whatever it
            // held.
            case "nonce byte": value[0] ^= 1; break;
            case "ciphertext byte": value[12] ^= 0x80; break;
            case "tag byte": value[^1] ^= 0x10; break;
            case "cut short": value = value[..20]; break;
            default: throw new ArgumentException(how);
        }
        using var write = raw.CreateCommand();
        write.CommandText = $"UPDATE secure_prefs SET value = $v WHERE key = '{key}'";
        write.Parameters.AddWithValue("$v", value);
        write.ExecuteNonQuery();
    }

    private static void Exec(SqliteConnection raw, string sql)
    {
        using var command = raw.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Looks for the needle's UTF-8 bytes as one unbroken run.
    /// </summary>
    private static bool Contains(byte[] haystack, string needle) =>
        haystack.AsSpan().IndexOf(Encoding.UTF8.GetBytes(needle)) >= 0;
}
