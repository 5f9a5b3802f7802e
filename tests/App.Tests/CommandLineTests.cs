/*
 * Checks the game's command line from both ends: what Parse refuses and with which words, and how
 * the typed getters read back what it accepted. One test reads the game's source instead of
 * running it, to keep the options used there in step with CommandLine.KnownNames.
 */
namespace Lanecraft.App.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--frams", "5" }, "Unknown option --frams; see --help")]
    [InlineData(new[] { "--bogus" }, "Unknown option --bogus; see --help")]
    [InlineData(new[] { "--colour=red" }, "Unknown option --colour; see --help")]
    [InlineData(new[] { "--frames" }, "Option --frames needs a value.")]
    [InlineData(new[] { "frames", "5" }, "Unexpected argument \"frames\"")]
    public void A_bad_command_line_is_refused_naming_what_is_wrong(string[] args, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        // Only the start is compared, so a message may go on after the expected words.
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void Known_options_read_back_in_both_forms()
    {
        var line = CommandLine.Parse(["--headless", "--frames", "5", "--level=City_1"]);
        Assert.True(line.Has("headless"));
        // The fallback of 60 differs from the 5 given, so this passes only if the value was really
        // read.
        Assert.Equal(5, line.GetInt("frames", 60));
        Assert.Equal("City_1", line.GetChoice("level", ["City_1"], "city"));
        Assert.Null(line.GetChoice("controls", ["Type_1"], "control scheme"));
    }

    [Fact]
    public void A_value_that_names_nothing_is_refused_with_the_names_there_are()
    {
        var line = CommandLine.Parse(["--controls", "Bogus"]);
        // Parse accepts the unknown value; it is refused only here, where the allowed names are
        // supplied.
        var e = Assert.Throws<CommandLineException>(() => line.GetChoice("controls", ["Type_1", "Type_2", "Type_3"], "control scheme"));
        Assert.Equal("Option --controls names no control scheme: \"Bogus\". Choose one of: Type_1, Type_2, Type_3.", e.Message);
    }

    [Fact]
    public void Every_option_the_game_reads_is_one_the_command_line_knows()
    {
        // An option read but not listed would be refused as unknown the moment a player gave it.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Lanecraft.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var read = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root.FullName, "src", "App"), "*.cs", SearchOption.AllDirectories))
        {
            // Finds only names written as literals in the call; one passed through a variable goes
            // unseen.
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(file), @"\b(?:Get|GetInt|GetChoice|Has|Number)\((?:line, )?""([a-z0-9-]+)"""))
                read.Add(m.Groups[1].Value);
        }
        // Guards the next check, which would pass on an empty set if the pattern stopped matching.
        Assert.Contains("level", read);
        Assert.Empty(read.Except(CommandLine.KnownNames));
    }
}
