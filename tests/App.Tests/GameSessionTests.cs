
/*
 * Runs whole game sessions against a temporary data folder, once with the log and the store
 * blocked and once writable. Messages for standard error go to a StringWriter, so the tests can
 * read them without touching the console.
 */
namespace Lanecraft.App.Tests;

public sealed class GameSessionTests : IDisposable
{
    private readonly TempFolder m_data = new();

    [Fact]
    public void A_folder_that_cannot_be_written_still_plays_logging_to_standard_error_and_says_progress_is_not_kept()
    {
        // Folders where the log and the store should be: neither file can be made, whoever runs the test.
        Directory.CreateDirectory(m_data.File(LogFile.FileName));
        Directory.CreateDirectory(m_data.File(GameSession.PrefsFileName));
        var console = new StringWriter();

        using (var session = new GameSession(m_data.Path, console))
        {
            session.Engine.Log.Debug("a debug line");
            session.Prefs.Plain.SetInt("laps", 3);
            // The value must still read back within the session, although it can't be saved.
            Assert.Equal(3, session.Prefs.Plain.GetInt("laps"));
            Assert.Equal($"Progress will not be kept: the data folder {m_data.Path} cannot be written.", session.StorageWarning);
        }
        string said = console.ToString();
        Assert.Contains("the log goes to standard error", said);
        Assert.Contains("debug: a debug line", said);
        Assert.Contains("warning: Progress will not be kept", said);
    }

    [Fact]
    public void A_writable_folder_keeps_the_log_and_the_progress()
    {
        using (var session = new GameSession(m_data.Path, new StringWriter()))
        {
            Assert.Null(session.StorageWarning);
            session.Engine.Log.Warning("kept");
        }
        // Read after the using block, once the session has been disposed.
        Assert.Contains("kept", File.ReadAllText(m_data.File(LogFile.FileName)));
    }

    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder and removes it here.
    /// </summary>
    public void Dispose() => m_data.Dispose();
}
