/*
 * Checks the command line, settles the data folder, then hands the run to a scenario or to the
 * window, whose result becomes the exit code. The order matters: a mistyped city or control scheme
 * is refused before a folder is created or a window opens. Expected failures become one line on
 * standard error and a nonzero code, while other exceptions are left to escape.
 */
using Lanecraft.Content.City;
using Lanecraft.Content.Controls;

namespace Lanecraft.App;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine line;
        try
        {
            line = CommandLine.Parse(args);
            // Names are checked before anything starts: a city for every mode, a control scheme for the window.
            line.GetChoice("level", CityCatalogue.Names, "city");
            // The result is dropped because the call is made for its exception; an option that was
            // not given passes.
            line.GetChoice("controls", ControlSchemes, "control scheme");
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"lanecraft: {e.Message}");
            return 2;
        }
        // Comes after the checks, so a bad option beside --help still gives exit code 2, and
        // before the folder is resolved, so asking for help creates nothing on disk.
        if (line.Has("help"))
        {
            PrintHelp();
            return 0;
        }
        string dataDir;
        try
        {
            // Creates the folder if it is missing. ArgumentException is caught as well because a
            // path given with --data-dir may not be a valid one.
            dataDir = DataFolders.Resolve(line.Get("data-dir"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"lanecraft: cannot use the data folder: {e.Message}");
            return 2;
        }
        // A second guard is needed because option values are converted only when the run reads
        // them, for instance by AdOptions.Parse, and the folder's lock is taken only when a
        // session is built.
        try
        {
            // A scenario runs as a scenario with or without --headless (its own --view window opens the window).
            return line.Has("headless") || line.Get("scenario") is not null ? RunHeadless(line, dataDir) : Window.WindowMode.Run(line, dataDir);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"lanecraft: {e.Message}");
            return 2;
        }
        catch (DataFolderInUseException e)
        {
            // A code of its own lets a calling script tell a busy folder from a mistyped option.
            Console.Error.WriteLine($"lanecraft: {e.Message}");
            return DataFolderInUseExit;
        }
    }

    /// <summary>
    /// Serves both as the list that --controls is checked against and as the choices named in the
    /// error message.
    /// </summary>
    public static IReadOnlyList<string> ControlSchemes { get; } = [DrivingScreen.ArrowsScheme, DrivingScreen.WheelScheme, DrivingScreen.TiltScheme];

    /// <summary>The exit code when another running game has the data folder.</summary>
    public const int DataFolderInUseExit = 4;

    /// <summary>
    /// Also reached without --headless when a scenario is named, so the missing name can only come
    /// from --headless alone.
    /// </summary>
    private static int RunHeadless(CommandLine line, string dataDir)
    {
        string? name = line.Get("scenario");
        if (name is null)
        {
            Console.Error.WriteLine("lanecraft: --headless needs --scenario NAME (see --help).");
            return 2;
        }
        var scenario = ScenarioCatalogue.Find(name);
        if (scenario is null)
        {
            Console.Error.WriteLine($"lanecraft: no scenario named \"{name}\". Known: {string.Join(", ", ScenarioCatalogue.All.Select(s => s.Name))}.");
            return 2;
        }
        // The scenario gets the whole command line and reads its own options from it; a
        // CommandLineException it throws is caught in Main.
        return scenario.Run(new ScenarioContext(line, dataDir, Console.Out, Console.Error));
    }

    private static void PrintHelp()
    {
        // This text is written by hand: an option added to CommandLine, a changed default or a new
        // exit code does not show up here until it is typed in.
        Console.WriteLine("""
            Lanecraft, a city driving school.

            Usage:
              lanecraft                                  play in a window (starts at the main menu)
              lanecraft --headless --scenario NAME ...   run a scripted scenario without a window
              lanecraft --screenshot FILE [--scene NAME] [--frames N] [--hour H]
                                                         render N frames (120) of a scene and save the last one

            Options:
              --help              this text
              --headless          run without a window (needs --scenario)
              --scenario NAME     the scenario to run
              --data-dir DIR      keep saves and logs in DIR instead of the user's data folder
              --frames N          how many frames a scenario or screenshot runs
              --scene NAME        the scene the window opens with (MainMenu)
              --touch-controls    drive with the on-screen controls (mouse or touch) instead of the keyboard
              --server HOST:PORT  play online on the room service at HOST:PORT (chat on PORT + 1) for this run
              --ad-failure-rate R the share of the house ads' loads that fail, 0 to 1 (0.1)
              --ad-delay S        seconds a house ad takes to load (0.8)

            Window and screenshot options:
              --width W --height H   window size (1280 x 720)
              --hour H               hold the sky at this hour of the day, 0 to 24
              --quality L            quality level 0, 1, 2 or 7 (7)
              --render-scale P       draw the 3D view at P percent of the window (25 to 100) and scale it up
              --level CITY           the city the loading scene opens
              --controls SCHEME      the on-screen control scheme: Type_1 (arrows), Type_2 (wheel), Type_3 (tilt)
              --keys KEY@A-B,...     hold keys from frame A to frame B (scripted screenshots)
              --every K              also save every K-th frame next to the screenshot

            Exit codes: 0 done, 1 a scenario failed, 2 a bad command line, 3 no display, 4 the data folder is in use.

            Scenarios:
            """);
        // Pads names to 18 columns; a longer name is not cut, it only pushes its summary to the
        // right.
        foreach (var s in ScenarioCatalogue.All) Console.WriteLine($"  {s.Name,-18} {s.Summary}");
    }
}
