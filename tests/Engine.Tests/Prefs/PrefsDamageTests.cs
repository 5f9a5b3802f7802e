/*
 * Checks that a preferences store still opens when its file is damaged, foreign, empty or
 * impossible to create. Each test gets its own PrefsFolder, which supplies the path, opens the
 * store and captures its log. The main test spoils the file through Damage, opens the store, and
 * expects the old file under a new name and a working fresh one in its place. It then opens a
 * second time to show that the new values lasted and that nothing is reported again.
 */
namespace Lanecraft.Engine.Tests.Prefs;

public sealed class PrefsDamageTests : IDisposable
{
    private readonly PrefsFolder m_folder = new();

    /// <summary>
    /// Each name selects a case in the Damage method below. A name without a case of its own falls
    /// to the default there, which builds the foreign database.
    /// </summary>
    public static TheoryData<string> Damage() => new() { "garbage", "header then garbage", "scribbled page", "someone else's database", "emptied" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileIsSetAsideAndAFreshStoreWorks(string how)
    {
        Damage(how);
        // Read before the store opens, since opening moves the file away; these bytes are what the
        // set-aside copy is compared with.
        byte[] damaged = File.ReadAllBytes(m_folder.StorePath);
        string? notice;

        using (var store = m_folder.Open())
        {
            string warning = Assert.Single(m_folder.Warnings, w => w.Contains("damaged", StringComparison.Ordinal));
            Assert.Contains(m_folder.StorePath, warning);
            Assert.Empty(m_folder.Errors);
            // The foreign database holds a row named "laps", so this also shows that its contents
            // are not taken over.
            Assert.False(store.Plain.HasKey("laps"));
            notice = store.LostOnOpening;
            store.Plain.SetInt("laps", 3);
            store.Secure.SetString("licence", "B");
        }
        // The pattern also matches the log and shared-memory files that SQLite keeps beside a
        // database, so these are filtered out before counting the one file set aside.
        string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(m_folder.StorePath)!, "prefs.db.damaged-*"),
            f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        // Opening may have switched a foreign database's journal mode before it showed itself to be foreign.
        if (how != "someone else's database") Assert.Equal(damaged, File.ReadAllBytes(aside));
        // Its write-ahead log goes with it, never to be replayed into the fresh file.
        if (how == "garbage") Assert.Equal(5000, new FileInfo(aside + "-wal").Length);

        // Drops the warning from the first opening, so that the check at the end judges only the
        // second.
        m_folder.ClearLog();
        using (var store = m_folder.Open())
        {
            Assert.Equal(3, store.Plain.GetInt("laps"));
            Assert.Equal("B", store.Secure.GetString("licence"));
            Assert.Null(store.LostOnOpening);
        }
        Assert.Empty(m_folder.Warnings);
    }

    [Fact]
    public void ANewStoreNeverShowsAsAnEmptyFile()
    {
        using (var store = m_folder.Open()) Assert.True(store.IsPersistent);
        Assert.True(new FileInfo(m_folder.StorePath).Length > 0);
        // No file with ".new" in its name may stay behind beside the finished store.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(m_folder.StorePath)!, "*.new*"));
    }

    [Fact]
    public void AStoreThatCannotBeWrittenAnywhereLivesInMemoryWithAnError()
    {
        // A file where the folder should be: nothing can be made under it, whoever runs the test.
        Directory.CreateDirectory(m_folder.Root);
        // The store path runs through a folder named "saves", so a plain file of that name makes
        // the path impossible.
        string blocker = Path.Combine(m_folder.Root, "saves");
        File.WriteAllText(blocker, "not a folder");

        using var store = m_folder.Open();
        Assert.NotEmpty(m_folder.Errors);
        Assert.False(store.IsPersistent);
        store.Plain.SetInt("laps", 2);
        store.Secure.SetInt("coins", 5);
        Assert.Equal(2, store.Plain.GetInt("laps"));
        Assert.Equal(5, store.Secure.GetInt("coins"));
        // The fallback to memory must leave the obstructing file as it was.
        Assert.Equal("not a folder", File.ReadAllText(blocker));
    }

    public void Dispose() => m_folder.Dispose();

    private void Damage(string how)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(m_folder.StorePath)!);
        // The fixed seed gives the same damaged bytes on every run, so a failure can be repeated.
        var random = new Random(7);
        switch (how)
        {
            case "garbage":
            {
                var bytes = new byte[10_000];
                random.NextBytes(bytes);
                File.WriteAllBytes(m_folder.StorePath, bytes);
                // The log file gets 5000 bytes, the length the test looks for beside the set-aside
                // file.
                File.WriteAllBytes(m_folder.StorePath + "-wal", bytes[..5000]);
                break;
            }
            case "header then garbage":
            {
                var bytes = new byte[8192];
                // The order matters: the 16 bytes of a genuine SQLite header are copied over the
                // start afterwards, so the file looks right until its contents are read.
                random.NextBytes(bytes);
                "SQLite format 3\0"u8.CopyTo(bytes);
                File.WriteAllBytes(m_folder.StorePath, bytes);
                break;
            }
            case "emptied":
                File.WriteAllBytes(m_folder.StorePath, []);
                break;
            case "scribbled page":
            {
                // 400 values of 100 characters come to at least 40,000 bytes, enough to pass the
                // size check below. The store is closed before its file is edited.
                using (var store = m_folder.Open())
                    for (int i = 0; i < 400; i++) store.Plain.SetString("lap" + i, new string('x', 100));
                m_folder.ClearLog();
                using var file = new FileStream(m_folder.StorePath, FileMode.Open, FileAccess.Write);
                Assert.True(file.Length > 3 * 4096);
                // Writing starts at byte 4104 and ends at 6104, so the file's header at the start
                // stays intact and the damage lies further in.
                file.Position = 4096 + 8;
                var bytes = new byte[2000];
                random.NextBytes(bytes);
                file.Write(bytes);
                break;
            }
            default:
            {
                using var raw = m_folder.Raw();
                // A sound database with a plain_prefs table of other columns: the file itself is
                // valid, only its contents do not belong to the store.
                PrefsFolder.Scalar(raw, "CREATE TABLE plain_prefs (name TEXT, score REAL)");
                PrefsFolder.Scalar(raw, "INSERT INTO plain_prefs VALUES ('laps', 1.5)");
                break;
            }
        }
    }
}
