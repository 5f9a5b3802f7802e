using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

// Start-up and level-load times of the game, measured on the real executable, one fresh process per run:
//   process start -> first main-menu frame, and free-ride click -> first frame of play (wall time and frames).
// Build the game first: dotnet build src/App -c Release
// Run:                  dotnet run --project bench/Spine -c Release -- [--runs 7] [--app PATH] [--view window]
// In a window (drawn with real frame times; needs a display):
//                        xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project bench/Spine -c Release -- --view window

int runs = 7;
string view = "none";
string? app = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--app" && i + 1 < args.Length) app = args[++i];
    else if (args[i] == "--view" && i + 1 < args.Length) view = args[++i];
}
app ??= Path.Combine(FindRepository(), "src", "App", "bin", "Release", "net10.0", "lanecraft");
if (!File.Exists(app))
{
    Console.Error.WriteLine($"spine bench: no game at {app}; build it with: dotnet build src/App -c Release");
    return 2;
}

var startToMenu = new List<double>();
var clickToPlay = new List<double>();
int frames = 0;
for (int run = 0; run < runs; run++)
{
    string dataDir = Directory.CreateTempSubdirectory("lanecraft-spine-bench-").FullName;
    try
    {
        var psi = new ProcessStartInfo(app, ["--headless", "--scenario", "flow", "--level", "City_1", "--view", view, "--data-dir", dataDir])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(psi)!;
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            Console.Error.WriteLine($"spine bench: run {run + 1} failed ({process.ExitCode}): {process.StandardError.ReadToEnd()}");
            return 1;
        }
        string last = output.TrimEnd().Split('\n')[^1];
        var timing = JsonDocument.Parse(last).RootElement.GetProperty("timing");
        // The first run warms the disk cache; it is shown but not counted.
        if (run == 0 && runs > 1)
        {
            Console.WriteLine($"warm-up: start to menu {timing.GetProperty("startToMenuMs").GetDouble():F1} ms");
            continue;
        }
        startToMenu.Add(timing.GetProperty("startToMenuMs").GetDouble());
        clickToPlay.Add(timing.GetProperty("clickToPlayMs").GetDouble());
        frames = timing.GetProperty("clickToPlayFrames").GetInt32();
    }
    finally
    {
        Directory.Delete(dataDir, recursive: true);
    }
}

Console.WriteLine($"{(view == "window" ? "in a window" : "headless")}, {startToMenu.Count} runs (median, min..max):");
Console.WriteLine($"  process start -> first main-menu frame   {Median(startToMenu),7:F1} ms  ({startToMenu.Min():F1}..{startToMenu.Max():F1})");
Console.WriteLine($"  free-ride click -> first frame of play   {Median(clickToPlay),7:F1} ms  ({clickToPlay.Min():F1}..{clickToPlay.Max():F1})");
if (view == "window")
    Console.WriteLine($"  ... in {frames} frames of real length, including the transition (0.3 s) and the loading screen's 1 s pause");
else
    Console.WriteLine($"  ... of work for {frames} frames of 1/60 s: {frames / 60.0:F2} s of game time, mostly the transition (0.3 s) and the loading screen's 1 s pause");
return 0;

static double Median(List<double> values)
{
    var sorted = values.OrderBy(v => v).ToList();
    return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
}

static string FindRepository()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Lanecraft.slnx"))) return dir.FullName;
    }
    return Directory.GetCurrentDirectory();
}
