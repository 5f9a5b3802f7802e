/*
 * Checks what a PrefsStore keeps and gives back: exact values, defaults, deletion, values set for
 * one run, reopening, and two stores on one file. Most cases run against the plain and the secure
 * half through PrefsSide, while the rest call the store directly. PrefsFolder supplies the folder
 * and opens stores on it, so closing one store and opening another in the same test reads what
 * reached the disk. Several tests end by checking that its Warnings stayed empty, as ordinary use
 * must log nothing.
 */
namespace Lanecraft.Engine.Tests.Prefs;

public sealed class PrefsValueTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case shares this folder
    /// object or its warnings with another.
    /// </summary>
    private readonly PrefsFolder m_folder = new();

    /// <summary>
    /// Pairs each of the 21 values with both sides, giving 42 cases. The third item is a default of
    /// the same type that differs from the value, so a read that wrongly falls back to the default
    /// can't pass.
    /// </summary>
    public static TheoryData<bool, object, object> Values()
    {
        // The edges matter here: the extremes of int and float, negative zero, NaN and the
        // infinities, an empty string, text outside ASCII with a surrogate pair, and a string of
        // 20,000 characters.
        var values = new object[]
        {
            0, 1, -1, int.MinValue, int.MaxValue,
            0f, -0f, 0.1f, -1234.5678f, float.MaxValue, float.MinValue, float.Epsilon,
            float.NaN, float.PositiveInfinity, float.NegativeInfinity,
            "", "fourth gear", "Straße · 交差点 · 🚦", new string('r', 20_000),
            true, false,
        };
        var data = new TheoryData<bool, object, object>();
        foreach (bool secure in new[] { false, true })
            foreach (object value in values)
                data.Add(secure, value, DefaultLike(value));
        return data;
    }

    [Fact]
    public void AValueForThisRunReadsInPlaceOfTheStoredOneWithoutReplacingIt()
    {
        using (var store = m_folder.Open())
        {
            store.Plain.SetString("scheme", "Type_1");
            // Set after the stored value, so the next read must prefer the run's value. "city" has
            // no stored value at all, yet HasKey must still find it.
            store.Plain.SetStringForRun("scheme", "Type_2");
            store.Plain.SetStringForRun("city", "City_1");
            Assert.Equal("Type_2", store.Plain.GetString("scheme"));
            Assert.True(store.Plain.HasKey("city"));
        }
        // A new store stands for the next run. "Type_1" shows that the run's value never overwrote
        // the stored one, and "city" is gone because it was never stored.
        using (var store = m_folder.Open())
        {
            Assert.Equal("Type_1", store.Plain.GetString("scheme"));
            Assert.False(store.Plain.HasKey("city"));
            // The game's own choice during the run replaces it, and is kept.
            store.Plain.SetStringForRun("scheme", "Type_2");
            // An ordinary set has to drop the run's value as well as store its own; if it only
            // stored, the next read would still give "Type_2".
            store.Plain.SetString("scheme", "Type_3");
            Assert.Equal("Type_3", store.Plain.GetString("scheme"));
        }
        using (var store = m_folder.Open()) Assert.Equal("Type_3", store.Plain.GetString("scheme"));
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void AValueReadsBackExactlyAndAMissingKeyReadsAsTheDefault(bool secure, object value, object defaultValue)
    {
        using var store = m_folder.Open();
        var side = new PrefsSide(store, secure);

        Assert.False(side.Has("k"));
        // Compared with Same, not Assert.Equal, so that one exact rule serves both the default and
        // the value read back below.
        Assert.True(PrefsSide.Same(defaultValue, side.Get("k", defaultValue)));

        side.Set("k", value);
        Assert.True(side.Has("k"));
        object read = side.Get("k", defaultValue);
        Assert.True(PrefsSide.Same(value, read), $"wrote {value}, read {read}");
        Assert.Empty(m_folder.Warnings);
    }

    /// <summary>
    /// A stored value is not converted when read as another type: 2.5f read as an int gives the
    /// default -1, not 2. HasKey ignores the type, so the key still counts as present.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AValueReadAsAnotherTypeReadsAsTheDefaultButIsThere(bool secure)
    {
        using var store = m_folder.Open();
        var side = new PrefsSide(store, secure);
        // The two arrays run in the same type order, so i == j marks the read in the key's own
        // type. Of the 16 reads, 4 expect the written value and 12 the default.
        object[] written = [7, 2.5f, "seven", true];
        object[] defaults = [-1, -1f, "none", false];
        for (int i = 0; i < written.Length; i++) side.Set("key" + i, written[i]);

        for (int i = 0; i < written.Length; i++)
        {
            Assert.True(side.Has("key" + i));
            for (int j = 0; j < defaults.Length; j++)
            {
                object read = side.Get("key" + i, defaults[j]);
                Assert.True(PrefsSide.Same(i == j ? written[i] : defaults[j], read), $"key{i} read as {defaults[j].GetType().Name}: {read}");
            }
        }
        // A later set of another type replaces the value and its type.
        side.Set("key0", "now text");
        // The int 7 written first must be gone and not kept beside the text, or this read would
        // still find it.
        Assert.Equal(-1, side.Get("key0", -1));
        Assert.Equal("now text", side.Get("key0", ""));
        Assert.Empty(m_folder.Warnings);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeleteRemovesOneKeyAndDeleteAllEmptiesOnlyItsOwnSide(bool secure)
    {
        using var store = m_folder.Open();
        var side = new PrefsSide(store, secure);
        // The same store seen from its other half. "volume" is put on both sides, so a delete that
        // crossed over would show.
        var other = new PrefsSide(store, !secure);
        side.Set("volume", 0.8f);
        side.Set("name", "Ana");
        other.Set("volume", 3);

        side.Delete("volume");
        Assert.False(side.Has("volume"));
        Assert.Equal(0.5f, side.Get("volume", 0.5f));
        Assert.True(side.Has("name"));
        // Deleting an absent key must pass quietly; an exception here fails the test.
        side.Delete("never there");

        side.DeleteAll();
        Assert.False(side.Has("name"));
        // The default 0 differs from the stored 3, so losing the other side's value would be
        // noticed.
        Assert.Equal(3, other.Get("volume", 0));
    }

    [Fact]
    public void PlainAndSecureKeysAreSeparate()
    {
        using var store = m_folder.Open();
        store.Plain.SetInt("coins", 10);
        Assert.False(store.Secure.HasKey("coins"));
        store.Secure.SetInt("coins", 500);
        Assert.Equal(10, store.Plain.GetInt("coins"));
        Assert.Equal(500, store.Secure.GetInt("coins"));
    }

    [Fact]
    public void EveryValueSurvivesClosingAndReopeningInAFolderMadeForIt()
    {
        // The folder must not exist yet, so that the opening below has to succeed without it.
        Assert.False(Directory.Exists(m_folder.Root));
        using (var store = m_folder.Open())
        {
            store.Plain.SetInt("laps", 12);
            store.Plain.SetFloat("volume", 0.25f);
            store.Plain.SetString("driver", "Ana");
            store.Plain.SetBool("mirrors", true);
            store.Secure.SetInt("coins", 4000);
            store.Secure.SetFloat("best", 61.125f);
            store.Secure.SetString("licence", "B");
            store.Secure.SetBool("passed", true);
            // Written and then deleted before closing, to show that a deletion reaches the disk
            // too.
            store.Plain.SetString("deleted", "x");
            store.Plain.DeleteKey("deleted");
        }
        // The first store is disposed by now, so these reads can't be answered from its memory.
        using (var store = m_folder.Open())
        {
            Assert.Equal(12, store.Plain.GetInt("laps"));
            Assert.Equal(0.25f, store.Plain.GetFloat("volume"));
            Assert.Equal("Ana", store.Plain.GetString("driver"));
            Assert.True(store.Plain.GetBool("mirrors"));
            Assert.Equal(4000, store.Secure.GetInt("coins"));
            Assert.Equal(61.125f, store.Secure.GetFloat("best"));
            Assert.Equal("B", store.Secure.GetString("licence"));
            Assert.True(store.Secure.GetBool("passed"));
            Assert.False(store.Plain.HasKey("deleted"));
            Assert.Equal(m_folder.StorePath, store.FilePath);
        }
        // SQLite records WAL mode in the database file itself, so a separate raw connection can
        // see what the store set.
        using (var raw = m_folder.Raw()) Assert.Equal("wal", PrefsFolder.Scalar(raw, "PRAGMA journal_mode"));
        Assert.Empty(m_folder.Warnings);
    }

    /// <summary>
    /// Both stores stay open, and each write is read at once through the other. A store that
    /// answered from its own old copy would fail by the second round, when "turn" goes from 0 to 1.
    /// </summary>
    [Fact]
    public void TwoStoresOnOneFileSeeEachOthersWrites()
    {
        using var first = m_folder.Open();
        using var second = m_folder.Open();
        for (int i = 0; i < 50; i++)
        {
            first.Plain.SetInt("turn", i);
            Assert.Equal(i, second.Plain.GetInt("turn", -1));
            second.Secure.SetString("turn", "s" + i);
            Assert.Equal("s" + i, first.Secure.GetString("turn"));
        }
        Assert.Empty(m_folder.Warnings);
    }

    [Fact]
    public void NullKeysAndStringsAreRefused()
    {
        using var store = m_folder.Open();
        // The null! only silences the compiler; null still arrives at run time and must be refused
        // there.
        Assert.Throws<ArgumentNullException>(() => store.Plain.SetString("k", null!));
        Assert.Throws<ArgumentNullException>(() => store.Secure.SetString("k", null!));
        Assert.Throws<ArgumentNullException>(() => store.Plain.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => store.Secure.HasKey(null!));
        // The refused writes must leave nothing behind under their key.
        Assert.False(store.Plain.HasKey("k"));
    }

    public void Dispose() => m_folder.Dispose();

    private static object DefaultLike(object value) => value switch
    {
        int => 42,
        float => 4.5f,
        string => "default",
        bool b => !b,
        _ => throw new ArgumentException("not a preference type"),
    };
}
