
/*
 * Starts the game's Main inside the test process with console output captured, and checks exit
 * codes, error text and what happens to the data folder. The tests go through Run, which points
 * Main at this object's temporary folder with --data-dir. The locking test holds DataFolderLock
 * itself to play the part of another copy and compares folder contents through Snapshot. xUnit
 * builds a new object per test case, so cases do not share a folder.
 */
namespace Lanecraft.App.Tests;

/// <summary>The executable as a player starts it: exit codes and what it says on standard error.</summary>
public sealed class ProgramTests : IDisposable
{
    private readonly TempFolder m_data = new();

    /// <summary>
    /// The tuple is evaluated left to right, so the error text is read after Main has returned.
    /// Console.Error and Console.Out belong to the whole process, hence the finally: a throwing
    /// Main would otherwise leave later tests writing into these buffers.
    /// </summary>
    private (int Exit, string Errors) Run(params string[] args)
    {
        var errors = new StringWriter();
        var output = new StringWriter();
        var (oldError, oldOut) = (Console.Error, Console.Out);
        Console.SetError(errors);
        Console.SetOut(output);
        try
        {
            return (Program.Main([.. args, "--data-dir", m_data.Path]), errors.ToString());
        }
        finally
        {
            Console.SetError(oldError);
            Console.SetOut(oldOut);
        }
    }

    [Theory]
    [InlineData(new[] { "--headless", "--scenario", "engine-smoke", "--frams", "5" }, "Unknown option --frams; see --help")]
    [InlineData(new[] { "--level", "City_9" }, "Option --level names no city: \"City_9\". Choose one of: City_1.")]
    [InlineData(new[] { "--headless", "--scenario", "vehicle-figures", "--car", "Bus" }, "Choose one of: Sedan_3, Hatch_1,")]
    public void A_command_line_that_names_nothing_is_an_error_that_says_so(string[] args, string message)
    {
        var (exit, errors) = Run(args);
        Assert.Equal(2, exit);
        Assert.Contains(message, errors);
    }

    [Fact]
    public void A_scenario_runs_without_headless_too_instead_of_opening_the_game()
    {
        var (exit, errors) = Run("--scenario", "engine-smoke", "--frames", "3");
        Assert.Equal((0, ""), (exit, errors));
    }

    [Fact]
    public void A_second_copy_on_a_data_folder_in_use_says_so_and_leaves_the_saves_alone()
    {
        Assert.Equal(0, Run("--headless", "--scenario", "engine-smoke").Exit);
        var before = Snapshot();

        using (DataFolderLock.Acquire(m_data.Path))
        {
            var (exit, errors) = Run("--headless", "--scenario", "engine-smoke");
            Assert.Equal(Program.DataFolderInUseExit, exit);
            Assert.Contains($"The data folder {m_data.Path} is in use by another copy of the game", errors);
            Assert.Equal(before, Snapshot());
        }
        // Once the other copy is gone the folder is free again.
        Assert.Equal(0, Run("--headless", "--scenario", "engine-smoke").Exit);
    }

    /// <summary>
    /// Maps file name to content in hex, so a changed, added or missing file makes two snapshots
    /// unequal. The lock file is skipped because it is not a save; subfolders are not searched.
    /// </summary>
    private Dictionary<string, string> Snapshot() => Directory.GetFiles(m_data.Path)
        .Where(f => Path.GetFileName(f) != DataFolderLock.FileName)
        .ToDictionary(f => Path.GetFileName(f), f => Convert.ToHexString(File.ReadAllBytes(f)));

    public void Dispose() => m_data.Dispose();
}
