using System.Globalization;
using System.Text.Json;
using Lanecraft.Engine;

namespace Lanecraft.Game.Report;

/// <summary>
/// The reports of past attempts, one small file per attempt in the data folder: "reports/CITY/ROUTE/000042.json",
/// numbered by attempt. Each route keeps its newest <see cref="Cap"/> files, the oldest going first; a file that
/// cannot be read is skipped with a warning. The game finds it as the resource <see cref="ResourceName"/>.
/// </summary>
public sealed class ReportHistory
{
    public const string ResourceName = "ReportHistory";
    public const int DefaultCap = 20;
    private const string Extension = ".json";

    private readonly Logger m_log;

    public ReportHistory(string folder, Logger log, int cap = DefaultCap)
    {
        if (cap < 1) throw new ArgumentOutOfRangeException(nameof(cap), "the history keeps at least one report per route");
        Folder = folder;
        m_log = log;
        Cap = cap;
    }

    public string Folder { get; }

    public int Cap { get; }

    /// <summary>The history the game runs with, if one was set up.</summary>
    public static ReportHistory? Of(GameEngine engine) =>
        engine.Resources.Exists(ResourceName) ? engine.Resources.Load<ReportHistory>(ResourceName) : null;

    /// <summary>The number the next attempt at this route gets (one more than the newest kept).</summary>
    public int NextAttempt(string level, string route)
    {
        int newest = 0;
        foreach (var (number, _) in Files(level, route)) newest = Math.Max(newest, number);
        return newest + 1;
    }

    /// <summary>Writes (or writes again) the report of an attempt, then removes the oldest files beyond the cap.</summary>
    public void Save(int attempt, LessonReport report)
    {
        string folder = RouteFolder(report.Level, report.Route);
        try
        {
            ReportJson.WriteFile(Path.Combine(folder, FileName(attempt)), report);
            var files = Files(report.Level, report.Route);
            files.Sort(static (a, b) => a.Number.CompareTo(b.Number));
            for (int i = 0; i < files.Count - Cap; i++) File.Delete(files[i].Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_log.Warning($"The lesson report could not be kept in {folder}: {e.Message}");
        }
    }

    /// <summary>The kept reports of a route, oldest first; damaged files are skipped with a warning.</summary>
    public List<LessonReport> Load(string level, string route)
    {
        var files = Files(level, route);
        files.Sort(static (a, b) => a.Number.CompareTo(b.Number));
        var reports = new List<LessonReport>(files.Count);
        foreach (var (_, path) in files)
        {
            try
            {
                reports.Add(ReportJson.Read(File.ReadAllText(path)));
            }
            catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException or NotSupportedException)
            {
                m_log.Warning($"Skipped a damaged lesson report {path}: {e.Message}");
            }
        }
        return reports;
    }

    /// <summary>Attempts, best grade and most frequent fault of a route, from its kept reports.</summary>
    public LessonHistory Summary(string level, string route) => LessonHistory.Of(NextAttempt(level, route) - 1, Load(level, route));

    private List<(int Number, string Path)> Files(string level, string route)
    {
        var found = new List<(int, string)>();
        string folder = RouteFolder(level, route);
        if (!Directory.Exists(folder)) return found;
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder, "*" + Extension))
            {
                if (int.TryParse(Path.GetFileNameWithoutExtension(path), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) found.Add((n, path));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_log.Warning($"The lesson history in {folder} could not be read: {e.Message}");
        }
        return found;
    }

    private string RouteFolder(string level, string route) => Path.Combine(Folder, SafeName(level), SafeName(route));

    private static string FileName(int attempt) => attempt.ToString("D6", CultureInfo.InvariantCulture) + Extension;

    /// <summary>A city or route name as a folder name: letters, digits, '-' and '_' only, so a stored name cannot lead elsewhere.</summary>
    public static string SafeName(string name)
    {
        if (name.Length == 0) return "_";
        Span<char> chars = name.Length <= 64 ? stackalloc char[name.Length] : new char[name.Length];
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            chars[i] = c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or '_' ? c : '_';
        }
        return new string(chars);
    }
}
