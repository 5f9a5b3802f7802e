using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lanecraft.Game.Report;

/// <summary>The JSON form of a lesson report: camel-case names, enums by name, absent values left out.</summary>
public static class ReportJson
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
        // Messages such as "STOP!" stay readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public static string Write(LessonReport report) => JsonSerializer.Serialize(report, s_options);

    /// <summary>Reads a report; throws <see cref="JsonException"/> (or <see cref="FormatException"/>) on a damaged one.</summary>
    public static LessonReport Read(string json)
    {
        var report = JsonSerializer.Deserialize<LessonReport>(json, s_options) ?? throw new JsonException("the file holds no report");
        if (report.Version != LessonReport.CurrentVersion) throw new FormatException($"report version {report.Version} is not {LessonReport.CurrentVersion}");
        if (report.Judgements is null || report.Gates is null) throw new JsonException("the report has no judgements or gates");
        foreach (var e in report.Judgements)
        {
            if (e is null || e.Text is null) throw new JsonException("a judgement of the report is empty");
        }
        return report;
    }

    /// <summary>Writes the report to a file whole or not at all: a temporary file beside it is moved into place.</summary>
    public static void WriteFile(string path, LessonReport report)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string temporary = path + ".tmp";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            file.Write(System.Text.Encoding.UTF8.GetBytes(Write(report)));
            file.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }
}
